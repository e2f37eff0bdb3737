/*
 * Runs the Animator through a small door state machine and checks its parameters, transitions,
 * triggers, copies and allocations. Door builds the objects and the states; each test opens a
 * TestScene first, then sets parameters and calls RunFrames, which is when transitions are taken
 * and effects reach the transform, renderer and light. Sixty frames make one second, which the
 * blend checks depend on.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    // A door: closed and open by a bool, a knock trigger that flashes it red from either state.
    private static (Animator animator, Transform door, MeshRenderer panel, Light lamp) Door()
    {
        var root = new SceneObject("Door");
        var panel = root.AddComponent<MeshRenderer>();
        var lamp = new SceneObject("Lamp", root).AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        // Starts off, so a lit lamp later proves that the Open state's effect ran.
        lamp.Enabled = false;
        var animator = root.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = "Open", Kind = AnimatorParameterKind.Bool });
        animator.Parameters.Add(new AnimatorParameter { Name = "Knock", Kind = AnimatorParameterKind.Trigger });
        // The default of 1 already passes the Greater 0.5 condition below, so tests that leave
        // Speed alone open the door with the bool only.
        animator.Parameters.Add(new AnimatorParameter { Name = "Speed", Kind = AnimatorParameterKind.Float, DefaultValue = 1f });
        var closed = new AnimatorState("Closed");
        // Both conditions must hold together: Open set and Speed above 0.5.
        closed.Transitions.Add(new AnimatorTransition("Open", new AnimatorCondition("Open", AnimatorConditionMode.If), new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.5f)));
        var open = new AnimatorState("Open");
        // Only this effect sets a blend time. The others, including the move back to zero in
        // Closed, take hold in the frame their state is entered.
        open.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = root.Transform, Position = new Vector3(0f, 0f, 2f), BlendTime = 1f });
        open.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.RendererEmission, Renderer = panel, Color = Color.White });
        open.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LightEnabled, Light = lamp, Enabled = true });
        open.Transitions.Add(new AnimatorTransition("Closed", new AnimatorCondition("Open", AnimatorConditionMode.IfNot)));
        closed.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = root.Transform, Position = Vector3.Zero });
        closed.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.RendererEmission, Renderer = panel, Color = Color.Black });
        closed.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LightEnabled, Light = lamp, Enabled = false });
        var knocked = new AnimatorState("Knocked");
        knocked.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.RendererColor, Renderer = panel, Color = Color.Red });
        // Knocked leads back to Closed only while Open is false; with Open set it has no
        // transition of its own that can be taken.
        knocked.Transitions.Add(new AnimatorTransition("Closed", new AnimatorCondition("Open", AnimatorConditionMode.IfNot)));
        animator.States.Add(closed);
        animator.States.Add(open);
        animator.States.Add(knocked);
        // Belongs to the animator and not to one state, so a knock is taken from Closed and Open
        // without a transition in each.
        animator.AnyStateTransitions.Add(new AnimatorTransition("Knocked", new AnimatorCondition("Knock", AnimatorConditionMode.If)));
        return (animator, root.Transform, panel, lamp);
    }

    [Fact]
    public void Parameters_are_set_and_read_by_name_or_id_and_unknown_names_are_ignored()
    {
        using var t = new TestScene();
        var (animator, _, _, _) = Door();
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
        // Written by id and read by name, then the other way round for Speed, to show that both
        // reach the same value.
        animator.SetBool(Animator.ParameterId("Open"), true);
        Assert.True(animator.GetBool("Open"));
        animator.SetFloat("Speed", 0.25f);
        Assert.Equal(0.25f, animator.GetFloat(Animator.ParameterId("Speed")));
        // Setting an unknown name must neither throw nor create the parameter, so the read gives
        // false and HasParameter stays false.
        animator.SetBool("NoSuchThing", true);
        Assert.False(animator.GetBool("NoSuchThing"));
        Assert.False(animator.HasParameter("NoSuchThing"));
        Assert.Equal(Animator.ParameterId("LightIsOn"), Animator.ParameterId("LightIsOn"));
        Assert.NotEqual(Animator.ParameterId("LightIsOn"), Animator.ParameterId("IsBroken"));
    }

    [Fact]
    public void A_transition_is_taken_in_the_frame_its_conditions_all_hold_and_applies_the_states_effects()
    {
        using var t = new TestScene();
        var (animator, door, panel, lamp) = Door();
        // No start state is named anywhere; Closed, the first one added, is current after one
        // frame.
        t.Host.RunFrames(1);
        Assert.Equal("Closed", animator.CurrentState);

        // One condition alone is not enough.
        animator.SetFloat("Speed", 0.2f);
        // Speed was lowered before this, so no frame sees both conditions hold.
        animator.SetBool("Open", true);
        t.Host.RunFrames(3);
        Assert.Equal("Closed", animator.CurrentState);
        animator.SetFloat("Speed", 1f);
        // A single frame must both switch the state and apply its instant effects, the lamp and
        // the emission.
        t.Host.RunFrames(1);
        Assert.Equal("Open", animator.CurrentState);
        Assert.True(lamp.Enabled);
        Assert.Equal(Color.White, panel.GetSurface(0).EmissionColor);

        // The door slides over its blend time: half way after half a second, there after one.
        t.Host.RunFrames(30);
        // Each frame moves the door 2/60, about 0.033, so the range leaves room for the frame that
        // took the transition: 30 frames give 1.0, 31 give 1.03.
        Assert.InRange(door.LocalPosition.Z, 0.95f, 1.05f);
        t.Host.RunFrames(40);
        // Seventy frames have passed since the opening one, ten more than the blend needs, so this
        // also shows that the door stops at 2 and does not overshoot.
        Assert.Equal(2f, door.LocalPosition.Z, 4);

        animator.SetBool("Open", false);
        t.Host.RunFrames(1);
        Assert.Equal("Closed", animator.CurrentState);
        Assert.False(lamp.Enabled);
        Assert.Equal(Vector3.Zero, door.LocalPosition);
        Assert.Equal(Color.Black, panel.GetSurface(0).EmissionColor);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_takes_it()
    {
        using var t = new TestScene();
        var (animator, _, panel, _) = Door();
        t.Host.RunFrames(1);
        animator.SetTrigger("Knock");
        t.Host.RunFrames(1);
        Assert.Equal("Knocked", animator.CurrentState);
        // GetBool on a trigger tells whether it is still waiting; taking the transition has
        // cleared it.
        Assert.False(animator.GetBool("Knock"));
        Assert.Equal(Color.Red, panel.GetSurface(0).MainColor);

        // Back to closed, it stays there: the knock counted once.
        t.Host.RunFrames(5);
        // Open is false, so Knocked returns to Closed. A trigger still set would send it to
        // Knocked again through the any-state transition.
        Assert.Equal("Closed", animator.CurrentState);

        // A trigger reset before the frame never fires.
        animator.SetTrigger("Knock");
        animator.ResetTrigger("Knock");
        t.Host.RunFrames(2);
        Assert.Equal("Closed", animator.CurrentState);
    }

    [Fact]
    public void A_copied_animator_drives_its_own_objects_and_a_running_one_allocates_nothing()
    {
        using var t = new TestScene();
        var (animator, door, _, lamp) = Door();
        // The effects hold direct references to a transform, a renderer and a light. In the copy
        // these must point to the copied objects, or opening the copy would light the first door's
        // lamp.
        var copy = EngineObject.Instantiate(door.SceneObject, Vector3.Zero, Quaternion.Identity);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyLamp = copy.Transform.Find("Lamp")!.SceneObject.GetComponent<Light>()!;
        t.Host.RunFrames(2);
        copyAnimator.SetBool("Open", true);
        t.Host.RunFrames(2);
        Assert.True(copyLamp.Enabled);
        Assert.False(lamp.Enabled);
        Assert.Equal("Closed", animator.CurrentState);

        // Lets the copy's one-second slide finish and first-run work settle before allocations are
        // counted.
        t.Host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // Even turns open the door and odd ones close it, so each measured frame takes a
            // transition instead of idling in one state.
            animator.SetBool("Open", i % 2 == 0);
            t.Host.RunFrames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
