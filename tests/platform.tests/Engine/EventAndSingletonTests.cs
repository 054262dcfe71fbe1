/*
 * Covers the pieces that game objects share: events, singleton slots, per-run slots and seeded
 * random numbers. Listener writes to a list that several instances share, which makes the call
 * order of an event visible. Manager claims its singleton slot when it is created, and the scene
 * loads then show who holds the slot afterwards. The last two tests keep two runs alive at once to
 * show that neither disturbs the other.
 */
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

public class EventAndSingletonTests
{
    internal sealed class Listener : Behaviour
    {
        /// <summary>
        /// Has to be set in the AddBehaviour callback, as there is no default list to write to.
        /// </summary>
        public List<string> Heard = null!;
        public string Label = "";

        public void Hear() => Heard.Add(Label);

        public void HearValue(int v) => Heard.Add($"{Label}{v}");
    }

    [Fact]
    public void Event_calls_in_order_added_skips_destroyed_and_calls_a_double_listener_twice()
    {
        using var rt = Runs.New();
        var heard = new List<string>();
        var a = new GameObject("a").AddBehaviour<Listener>(l => { l.Heard = heard; l.Label = "a"; });
        var b = new GameObject("b").AddBehaviour<Listener>(l => { l.Heard = heard; l.Label = "b"; });
        var c = new GameObject("c").AddBehaviour<Listener>(l => { l.Heard = heard; l.Label = "c"; });
        var e = new GameEvent();
        e.AddListener(a.Hear);
        e.AddListener(b.Hear);
        e.AddListener(c.Hear);
        e.AddListener(a.Hear);
        // Destroyed while still registered, so the event itself has to pass over it.
        b.GameObject.Destroy();
        e.Invoke();
        Assert.Equal(new[] { "a", "c", "a" }, heard);

        heard.Clear();
        // Removes one of the two registrations, and the later one: a, c, a becomes a, c. Taking
        // the first would have left c, a.
        e.RemoveListener(a.Hear);
        var one = new GameEvent<int>();
        one.AddListener(c.HearValue);
        e.Invoke();
        one.Invoke(7);
        Assert.Equal(new[] { "a", "c", "c7" }, heard);
    }

    internal sealed class Manager : Behaviour
    {
        public static Manager? Instance => Singleton<Manager>.Instance;

        public bool Survive;

        protected internal override void OnCreated()
        {
            // Claim stands first so that it runs for every instance, whatever Survive says. Only a
            // winner may outlive its scene; a loser is removed through Claim, as nothing else here
            // destroys it.
            if (Singleton<Manager>.Claim(this) && Survive)
            {
                GameObject.DontDestroyOnLoad();
            }
        }
    }

    [Fact]
    public void Singleton_is_reclaimed_after_a_scene_reload_and_a_survivor_keeps_it()
    {
        using var rt = Runs.New();
        rt.Scenes.Register(0, "plain", _ => new GameObject("m").AddBehaviour<Manager>());
        rt.Scenes.Register(1, "keeper", _ => new GameObject("keep").AddBehaviour<Manager>(m => m.Survive = true));

        rt.Scenes.LoadScene(0);
        rt.Frame(0.02f);
        var first = Manager.Instance;
        Assert.NotNull(first);

        // Loading the scene again destroys the first manager along with its objects, which leaves
        // the slot open for the new one.
        rt.Scenes.LoadScene(0);
        rt.Frame(0.02f);
        var second = Manager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);

        // A survivor from scene 1 holds the slot; the plain one of the next scene destroys itself.
        rt.Scenes.LoadScene(1);
        rt.Frame(0.02f);
        var keeper = Manager.Instance;
        Assert.Equal("keep", keeper!.Name);
        rt.Scenes.LoadScene(0);
        rt.Frame(0.02f);
        Assert.Same(keeper, Manager.Instance);
        Assert.Null(rt.FindObject("m"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Runs_keep_their_own_slots()
    {
        // The factory supplies the value for a run that has set none, so b reads 5 while a reads
        // its own 1.
        var slot = new RunSlot<int>(() => 5);
        using var a = Runs.New();
        using var b = Runs.New();
        slot.Set(a, 1);
        Assert.Equal(1, slot.Get(a));
        Assert.Equal(5, slot.Get(b));
    }

    [Fact]
    public void Seeded_random_sources_repeat()
    {
        using var a = Runs.New(42);
        using var b = Runs.New(42);
        for (var i = 0; i < 5; i++)
        {
            // Drawing from both in turn would expose a shared generator, because each draw would
            // then move the other's sequence on.
            Assert.Equal(a.Random.Range(0, 1000), b.Random.Range(0, 1000));
        }
    }
}
