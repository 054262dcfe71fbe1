using System.Globalization;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>Shows on the machine's screen how many attempts are left (nothing for a machine without a limit).</summary>
public class MachineAttemptsLabel : Behaviour
{
    public SecurityMachineHandling? machine;
    public Text? label;

    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        if (machine is null || label is null || machine.total_options == _shown)
        {
            return;
        }

        _shown = machine.total_options;
        label.Value = _shown > 0 ? "Attempts left: " + _shown.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }
}
