using Platform;

namespace Ruvex.Tests.Foundation;

internal static class TestEngine
{
    /// <summary>A fresh current engine with the console log off (expected warnings stay out of the test output).</summary>
    public static Engine Create()
    {
        Log.ConsoleEnabled = false;
        return new Engine();
    }
}
