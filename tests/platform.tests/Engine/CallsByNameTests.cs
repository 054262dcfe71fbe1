/*
 * Tests which methods SendMessage, BroadcastMessage and Invoke can reach from a name. Each method
 * of Receiver and Derived adds its own text to Heard, so the list shows what ran, in what order
 * and with which argument. A call that fits nothing leaves the list empty and does not throw. The
 * last test uses the same two classes to count which behaviours join the update walk.
 */
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

/// <summary>
/// Calls by name go through the behaviour table the build makes: private methods, methods of a base
/// class, the argument's fit, and names that only reach the call through a variable.
/// </summary>
public class CallsByNameTests
{
    internal class Receiver : Behaviour
    {
        public List<string> Heard = new();

        /// <summary>
        /// Private to the base class, yet the test reaches it on a Derived instance.
        /// </summary>
        private void Secret() => Heard.Add("secret");

        public void Shadowed() => Heard.Add("base shadowed");

        public void Count(int n) => Heard.Add($"count {n}");

        public void Label(string? s) => Heard.Add($"label {s ?? "null"}");

        /// <summary>
        /// The attribute is what lets a name held in a variable find this method; Unnamed below
        /// lacks it and stays silent when called that way.
        /// </summary>
        [CalledByName]
        public void FromVariable() => Heard.Add("variable");

        public void Unnamed() => Heard.Add("unnamed");
    }

    internal sealed class Derived : Receiver
    {
        /// <summary>
        /// Hides the base method without overriding it. A call by name on a Derived object must
        /// pick this one and must not run both.
        /// </summary>
        public new void Shadowed() => Heard.Add("derived shadowed");

        private void OwnSecret(int n) => Heard.Add($"own {n}");

        /// <summary>
        /// Empty on purpose: declaring the override is enough to put the class in the update walk.
        /// </summary>
        protected internal override void OnUpdate()
        {
        }
    }

    /// <summary>
    /// A static readonly field is not a constant expression, so the call site passes a variable
    /// although the value never changes.
    /// </summary>
    private static readonly string Variable = "From" + "Variable";
    private static readonly string NotConstant = "Un" + "named";

    /// <summary>
    /// A null argument for an int parameter arrives as 0, giving "count 0". An argument of the
    /// wrong type, such as "three" for Count or 4 for Label, means no call at all.
    /// </summary>
    [Theory]
    [InlineData("Secret", null, "secret")]
    [InlineData("Shadowed", null, "derived shadowed")]
    [InlineData("Count", 3, "count 3")]
    [InlineData("Count", null, "count 0")]
    [InlineData("Count", "three", "")]
    [InlineData("Label", "x", "label x")]
    [InlineData("Label", 4, "")]
    [InlineData("OwnSecret", 5, "own 5")]
    [InlineData("Missing", null, "")]
    public void Send_message_reaches_the_method_the_name_and_argument_fit(string name, object? argument, string expected)
    {
        using var rt = Runs.New();
        var d = new GameObject("d").AddBehaviour<Derived>();
        // Passing the name parameter straight through would turn every row into a call through a
        // variable, and the unmarked methods would not be found. Each case therefore repeats its
        // name as a constant.
        switch (name)
        {
            // Constant names at the call, as game code writes them.
            case "Secret": d.GameObject.SendMessage("Secret", argument); break;
            case "Shadowed": d.GameObject.SendMessage(nameof(Receiver.Shadowed), argument); break;
            case "Count": d.GameObject.SendMessage(nameof(Receiver.Count), argument); break;
            case "Label": d.GameObject.BroadcastMessage(nameof(Receiver.Label), argument); break;
            case "OwnSecret": d.GameObject.SendMessage("OwnSecret", argument); break;
            default: d.GameObject.SendMessage("Missing", argument); break;
        }

        Assert.Equal(expected, string.Join(";", d.Heard));
    }

    [Fact]
    public void A_name_through_a_variable_reaches_only_a_marked_method()
    {
        using var rt = Runs.New();
        var r = new GameObject("r").AddBehaviour<Receiver>();
        r.GameObject.SendMessage(Variable);
        r.GameObject.SendMessage(NotConstant);
        // Unlike SendMessage, Invoke waits for a frame even with zero delay. The two "variable"
        // entries are one from each, and Unnamed adds none.
        r.Invoke(Variable, 0f);
        rt.Frame(0.016f);
        Assert.Equal(new[] { "variable", "variable" }, r.Heard);
    }

    [Fact]
    public void Only_classes_that_declare_a_walk_method_are_walked()
    {
        using var rt = Runs.New();
        var before = rt.UpdatingBehaviours;
        new GameObject("r").AddBehaviour<Receiver>();
        // Receiver declares no OnUpdate, so adding it leaves the count alone; Derived raises it by
        // one without a frame having to run.
        Assert.Equal(before, rt.UpdatingBehaviours);
        new GameObject("d").AddBehaviour<Derived>();
        Assert.Equal(before + 1, rt.UpdatingBehaviours);
    }
}
