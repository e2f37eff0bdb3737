/*
 * Checks that SafeInvoke runs a delegate's subscribers in order with their arguments, and does
 * nothing when the delegate is null, for actions with no, one and two parameters.
 */
namespace Ruvex.Tests.Foundation;

public class ActionExtentionsTests
{
    [Fact]
    public void WithoutSubscribersNothingHappens()
    {
        Action? a0 = null;
        Action<int>? a1 = null;
        Action<string, float>? a2 = null;
        // An extension method can be called on null, so these calls reach SafeInvoke instead of
        // throwing here.
        a0.SafeInvoke();
        a1.SafeInvoke(1);
        a2.SafeInvoke("x", 2f);
    }

    [Fact]
    public void EverySubscriberRunsInSubscriptionOrderWithTheArguments()
    {
        var log = new List<string>();
        Action? a0 = null;
        a0 += () => log.Add("a");
        a0 += () => log.Add("b");
        Action<int>? a1 = null;
        a1 += p => log.Add("c" + p);
        a1 += p => log.Add("d" + p);
        Action<string, int>? a2 = null;
        a2 += (p, q) => log.Add("e" + p + q);
        a2 += (p, q) => log.Add("f" + p + q);

        a0.SafeInvoke();
        a1.SafeInvoke(1);
        a2.SafeInvoke("x", 2);

        Assert.Equal(new[] { "a", "b", "c1", "d1", "ex2", "fx2" }, log);
    }
}
