/*
 * Pins down the order in which the engine makes lifecycle calls within a frame and when objects
 * change in the middle of one. The behaviours derive from Tracer and append label and event to one
 * shared StringBuilder, so a test compares a single string holding all calls in order. Tests clear
 * that trace between steps to look at one frame or one change alone. Spawner, Killer and Hider
 * alter the object tree from inside a callback, where the order matters most.
 */
using System.Text;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

public class FrameOrderTests
{
    internal sealed class Full : Tracer
    {
        public int Ticks;

        protected internal override void OnStart()
        {
            // The base call comes first so that "start" is recorded ahead of what this method sets
            // off. StartRoutine runs Steps up to its first yield at once, while the zero-delay
            // Invoke waits until after the update.
            base.OnStart();
            Invoke(nameof(Tick), 0f);
            StartRoutine(Steps());
        }

        public void Tick()
        {
            Ticks++;
            Note("invoke");
        }

        private IEnumerator<Wait> Steps()
        {
            Note("routine0");
            yield return Wait.NextFrame;
            Note("routine1");
        }
    }

    [Fact]
    public void One_frame_runs_load_fixed_start_update_routines_and_calls_in_order()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        rt.Scenes.Register(0, "s", _ =>
        {
            new GameObject("a").AddBehaviour<Full>(t => { t.Trace = trace; t.Label = "a"; });
        });
        rt.Scenes.LoadScene(0);

        rt.Frame(0.02f);
        Assert.Equal("a:created a:enabled a:start a:routine0 a:update a:invoke ", trace.ToString());

        // The second frame has no "invoke", since the call was made for one time only, and the
        // routine resumes after the update rather than before it.
        trace.Clear();
        rt.Frame(0.02f);
        Assert.Equal("a:fixed a:update a:routine1 ", trace.ToString());
    }

    [Fact]
    public void Scene_objects_are_created_and_enabled_object_by_object_after_the_whole_scene_is_built()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        rt.Scenes.Register(0, "s", _ =>
        {
            var a = new GameObject("a");
            a.AddBehaviour<Tracer>(t => { t.Trace = trace; t.Label = "a1"; });
            a.AddBehaviour<Tracer>(t => { t.Trace = trace; t.Label = "a2"; });
            // Marks the moment in the build when both behaviours of a exist. It comes out ahead of
            // every "created", which proves that lifecycle calls wait for the builder to return.
            trace.Append("built-a ");
            new GameObject("b", a).AddBehaviour<Tracer>(t => { t.Trace = trace; t.Label = "b"; });
            var hidden = new GameObject("hidden");
            hidden.AddBehaviour<Tracer>(t => { t.Trace = trace; t.Label = "h"; });
            // Hidden before the builder returns, so no "h:" entry may appear, not even "created".
            hidden.SetActive(false);
        });
        rt.Scenes.LoadScene(0);
        rt.Frame(0.01f);

        // Created and enabled come as a pair for each behaviour, then all starts, then all
        // updates. The child b follows both behaviours of its parent.
        Assert.Equal(
            "built-a a1:created a1:enabled a2:created a2:enabled b:created b:enabled a1:start a2:start b:start a1:update a2:update b:update ",
            trace.ToString());
    }

    [Theory]
    [InlineData("deactivate", "x:disabled ")]
    [InlineData("destroy", "x:disabled x:destroyed ")]
    [InlineData("disable", "x:disabled ")]
    public void Lifecycle_calls_caused_by_a_change_run_before_the_call_returns(string change, string expected)
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        var go = new GameObject("x");
        var t = go.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "x"; });
        // Outside a scene build nothing is held back: AddBehaviour makes both calls before it
        // returns.
        Assert.Equal("x:created x:enabled ", trace.ToString());
        trace.Clear();

        switch (change)
        {
            case "deactivate": go.SetActive(false); break;
            case "destroy": go.Destroy(); break;
            default: t.Enabled = false; break;
        }

        Assert.Equal(expected, trace.ToString());
        trace.Clear();
        // The behaviour never got its first frame, so its pending start must be dropped as well.
        rt.Frame(0.02f);
        Assert.Equal("", trace.ToString());
    }

    internal sealed class Spawner : Tracer
    {
        public GameObject? Spawned;

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            // Spawns a single child; without the check each later frame would add another and
            // change the trace.
            if (Spawned is null)
            {
                Spawned = new GameObject("child");
                Spawned.AddBehaviour<Tracer>(t => { t.Trace = Trace; t.Label = "c"; });
            }
        }
    }

    [Fact]
    public void Object_created_during_an_update_walk_starts_next_frame_before_its_first_update()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        new GameObject("p").AddBehaviour<Spawner>(s => { s.Trace = trace; s.Label = "p"; });
        rt.Frame(0.004f);
        // The child is created and enabled inside the walk but gets neither start nor update in
        // this frame.
        Assert.Equal("p:created p:enabled p:start p:update c:created c:enabled ", trace.ToString());

        trace.Clear();
        rt.Frame(0.004f);
        // The child starts even before the parent's update, because pending starts are worked off
        // ahead of the whole update walk.
        Assert.Equal("c:start p:update c:update ", trace.ToString());
    }

    internal sealed class Killer : Tracer
    {
        public Behaviour? Victim;

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            Victim?.GameObject.SetActive(false);
        }
    }

    [Fact]
    public void Behaviour_removed_during_a_walk_is_skipped_at_once()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        var killer = new GameObject("k").AddBehaviour<Killer>(k => { k.Trace = trace; k.Label = "k"; });
        var victim = new GameObject("v").AddBehaviour<Tracer>(v => { v.Trace = trace; v.Label = "v"; });
        rt.Frame(0.004f);
        trace.Clear();
        // Set only after a first frame, so both have started and the trace holds nothing but
        // updates. The killer was added first and updates first, hiding the victim before its turn
        // comes in the same walk.
        killer.Victim = victim;
        rt.Frame(0.004f);
        Assert.Equal("k:update v:disabled ", trace.ToString());
    }

    [Fact]
    public void OnStart_runs_once_even_after_disable_and_enable()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        var go = new GameObject("x");
        go.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "x"; });
        rt.Frame(0.004f);
        go.SetActive(false);
        go.SetActive(true);
        rt.Frame(0.004f);
        // The two frames give two updates, one on each side of the toggle, but just one start.
        Assert.Equal(1, CountOf(trace.ToString(), "x:start"));
        Assert.Equal(2, CountOf(trace.ToString(), "x:update"));
    }

    [Fact]
    public void Inactive_object_is_created_only_when_first_activated()
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        var parent = new GameObject("p");
        parent.SetActive(false);
        new GameObject("c", parent).AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "c"; });
        rt.Frame(0.004f);
        Assert.Equal("", trace.ToString());
        // The child was never switched off itself; its inactive parent held it back. Activating
        // the parent creates and enables it before SetActive returns, with no frame needed.
        parent.SetActive(true);
        Assert.Equal("c:created c:enabled ", trace.ToString());
    }

    /// <summary>Hides <see cref="Target"/> (its own object when null) from its <c>OnEnabled</c>.</summary>
    internal sealed class Hider : Tracer
    {
        public GameObject? Target;

        protected internal override void OnEnabled()
        {
            // Recorded before hiding, because SetActive makes the disable calls at once and
            // "disabled" would otherwise come ahead of "enabled".
            base.OnEnabled();
            (Target ?? GameObject).SetActive(false);
        }
    }

    [Theory]
    [InlineData("itself", "h:created h:enabled h:disabled ")]
    [InlineData("first child", "p:created p:enabled a:created a:enabled p:disabled a:disabled ")]
    public void An_object_hidden_by_an_enable_call_of_its_activation_stays_hidden_with_everything_under_it(string who, string expected)
    {
        using var rt = Runs.New();
        var trace = new StringBuilder();
        var parent = new GameObject("p");
        // Everything below is assembled under an inactive parent, so no lifecycle call happens
        // until the single activation further down.
        parent.SetActive(false);
        var first = new GameObject("a", parent);
        var second = new GameObject("b", parent);
        second.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "b"; });
        var grandchild = new GameObject("g", first);
        grandchild.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "g"; });
        if (who == "itself")
        {
            // The object hides itself; the behaviour after the one that does is not even created.
            parent.AddBehaviour<Hider>(h => { h.Trace = trace; h.Label = "h"; });
            parent.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "p"; });
            first.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "a"; });
        }
        else
        {
            parent.AddBehaviour<Tracer>(b => { b.Trace = trace; b.Label = "p"; });
            // The child hides its parent while the parent's activation is still going through the
            // tree. Both are disabled, parent first, and neither g nor b is ever created.
            first.AddBehaviour<Hider>(h => { h.Trace = trace; h.Label = "a"; h.Target = parent; });
        }

        parent.SetActive(true);
        // The extra frame would reveal a start or update left over from the broken-off activation.
        rt.Frame(0.004f);

        Assert.Equal(expected, trace.ToString());
        Assert.False(parent.ActiveInHierarchy);
        Assert.All(new[] { first, second, grandchild }, o => Assert.False(o.ActiveInHierarchy, o.Name));
        // Checks the behaviours as well as the objects, since one left marked active would still
        // count as enabled under a hidden parent.
        Assert.All(new[] { first, second, grandchild }, o => Assert.All(o.Behaviours, b => Assert.False(b.IsActiveAndEnabled, o.Name)));
    }

    [Fact]
    public void Second_scene_load_in_a_frame_replaces_the_first_with_a_log_line()
    {
        using var rt = Runs.New();
        rt.Scenes.Register(1, "one", _ => new GameObject("one").Tag = "one");
        rt.Scenes.Register(2, "two", _ => new GameObject("two").Tag = "two");
        rt.Scenes.LoadScene(1);
        // LoadScene only notes the request and the frame carries it out, so the later request wins
        // and scene one is never built.
        rt.Scenes.LoadScene(2);
        rt.Frame(0.004f);
        Assert.Equal(2, rt.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(rt.FindObject("two"));
        Assert.Null(rt.FindObject("one"));
        Assert.Contains(rt.Log.Lines, l => l.Contains("replaced", StringComparison.Ordinal));
    }

    private static int CountOf(string s, string part)
    {
        var n = 0;
        // Moves on by one character after each hit, so overlapping matches count too: "aa" occurs
        // twice in "aaa". No hit gives 0.
        for (var i = s.IndexOf(part, StringComparison.Ordinal); i >= 0; i = s.IndexOf(part, i + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
