/*
 * Exercises the animator as a small state machine that picks which clip a ClipAnimation plays.
 * Robot builds one object with both behaviours and lets the test add states and transitions. A
 * test then sets a parameter and steps the host, because transitions are taken in a frame and not
 * when the parameter is set. CurrentState shows the resulting state, and the clip history shows
 * whether a clip was started again by mistake.
 */
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Returns the animator together with the clip player it drives. The callback runs while the
    /// scene is being built, so the states it adds are in place when the animator starts and the
    /// first one is already current on return.
    /// </summary>
    private static (Host Host, Animator Animator, ClipAnimation Clips) Robot(Action<Animator> setUp)
    {
        Animator animator = null!;
        ClipAnimation clips = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject o = scene.CreateObject("Robot");
            // The clip player gets its clips before the animator is added, so the clip named by
            // the starting state can be found when that state is entered.
            clips = o.AddBehaviour<ClipAnimation>();
            foreach (string name in new[] { "Idle", "Fire", "Robot", "Forward", "Reverse" })
            {
                clips.AddClip(new AnimationClip(name, 1f, true));
            }

            animator = o.AddBehaviour<Animator>();
            setUp(animator);
        });
        return (host, animator, clips);
    }

    [Fact]
    public void ABooleanSwitchesBetweenStatesBothWays()
    {
        // Two transitions with opposite values of one boolean form the pair. Unlike a trigger, the
        // boolean keeps its value, so the way back needs an explicit false.
        var (host, animator, clips) = Robot(a => a
            .AddState("Idle", "Idle")
            .AddState("Fire", "Fire")
            .AddTransition("Idle", "Fire", AnimatorCondition.Bool("firerobot", true))
            .AddTransition("Fire", "Idle", AnimatorCondition.Bool("firerobot", false)));
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal("Idle", clips.CurrentClip);

        animator.SetBool("firerobot", true);
        host.Step();
        Assert.Equal("Fire", animator.CurrentState);
        Assert.Equal("Fire", clips.CurrentClip);
        // The boolean stays true for three more frames. The history must still hold one Fire
        // entry, since playing the clip again in each frame would keep it at its first pose.
        host.Step(3);
        Assert.Equal(new[] { "Idle", "Fire" }, clips.PlayHistory);

        animator.SetBool("firerobot", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void TriggersAreConsumedByTheTransitionTheyFire()
    {
        var (host, animator, clips) = Robot(a => a
            .AddState("Robot", "Robot")
            .AddState("ToDolphin", "Forward")
            .AddState("ToRobot", "Reverse")
            .AddTransition("Robot", "ToDolphin", AnimatorCondition.Trigger("For"))
            .AddTransition("ToDolphin", "ToRobot", AnimatorCondition.Trigger("Rev"))
            .AddTransition("ToRobot", "ToDolphin", AnimatorCondition.Trigger("For")));
        animator.SetTrigger("For");
        host.Step();
        Assert.Equal("ToDolphin", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("For"));

        // Consumed: nothing happens on later frames, and "Rev" moves on only once.
        host.Step(3);
        Assert.Equal("ToDolphin", animator.CurrentState);
        animator.SetTrigger("Rev");
        host.Step(3);
        Assert.Equal("ToRobot", animator.CurrentState);
        Assert.Equal(new[] { "Robot", "Forward", "Reverse" }, clips.PlayHistory);
        // The history records triggers as they are set, so it still lists both after they have
        // been consumed.
        Assert.Equal(new[] { "For", "Rev" }, animator.TriggerHistory);
    }

    [Fact]
    public void ATriggerWithNoTransitionFromTheCurrentStateWaits()
    {
        var (host, animator, _) = Robot(a => a
            .AddState("Robot", "Robot")
            .AddState("ToDolphin", "Forward")
            .AddState("ToRobot", "Reverse")
            .AddTransition("Robot", "ToDolphin", AnimatorCondition.Trigger("For"))
            .AddTransition("ToDolphin", "ToRobot", AnimatorCondition.Trigger("Rev")));
        // No transition out of Robot listens for "Rev", so it stays set across frames and is not
        // discarded.
        animator.SetTrigger("Rev");
        host.Step(2);
        Assert.Equal("Robot", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("Rev"));

        animator.SetTrigger("For");
        host.Step();
        Assert.Equal("ToDolphin", animator.CurrentState);
        host.Step();
        Assert.Equal("ToRobot", animator.CurrentState);
    }

    [Fact]
    public void AnyStateTransitionsAndTheDefaultState()
    {
        // Without SetDefault the first state added is the starting one, as in the boolean test;
        // here Fire replaces Idle in that role.
        var (host, animator, clips) = Robot(a => a
            .AddState("Idle", "Idle")
            .AddState("Fire", "Fire")
            .SetDefault("Fire")
            .AddAnyStateTransition("Idle", AnimatorCondition.Bool("calm", true)));
        Assert.Equal("Fire", animator.CurrentState);
        animator.SetBool("calm", true);
        // "calm" stays true for five frames, so the any-state condition holds in each of them,
        // including those already spent in Idle.
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentState);

        // Any-state does not re-enter the state it leads to, so the clip is not restarted.
        Assert.Equal(new[] { "Fire", "Idle" }, clips.PlayHistory);
    }

    [Fact]
    public void UnknownStatesAreRefused()
    {
        // No host is needed, because names are checked when a transition or default is declared.
        // Both ends of a transition are checked, so states must be added before anything refers to
        // them.
        var animator = new Animator().AddState("Idle", "Idle");
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Nowhere", AnimatorCondition.Trigger("x")));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Nowhere", "Idle", AnimatorCondition.Trigger("x")));
        Assert.Throws<ArgumentException>(() => animator.SetDefault("Nowhere"));
    }

    [Fact]
    public void AnAnimatorWithoutStatesStillKeepsItsParameters()
    {
        // Game code may set parameters on an animator that has no states. Stepping it must not
        // throw, a boolean that was not set reads false, and the current state is null.
        var (host, animator, _) = Robot(_ => { });
        animator.SetBool("firerobot", true);
        host.Step();
        Assert.True(animator.GetBool("firerobot"));
        Assert.False(animator.GetBool("other"));
        Assert.Null(animator.CurrentState);
    }
}
