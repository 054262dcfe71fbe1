using SilentMission.Game.Scenes;

namespace SilentMission.Game.Tests.Security;

/// <summary>
/// Fights with the lab guard of level 5, each played by a script over ten seeds of the run's random
/// numbers (blocks, how hard blows land, the guard's strike rhythm). Face to face with bare hands
/// the guard usually wins; with the best weapon of the store the agent usually wins; struck from
/// behind before it knows of him, the guard goes down every time.
/// </summary>
public class FightTableTests
{
    public enum Approach
    {
        /// <summary>Walks into the guard's sight and strikes with bare hands.</summary>
        FaceBareHands,

        /// <summary>The same with the store's best weapon equipped.</summary>
        FaceBestWeapon,

        /// <summary>Follows the guard up the lab while he walks away and strikes his back.</summary>
        Behind,
    }

    private const string Face = """
        click ObjectiveOk
        wait 0.3
        walk 3 5.5
        walk 3 9
        """;

    // The guard walks north from (3.5, 10.5) and waits at (3.5, 16) facing on: the agent runs up behind him.
    private const string FromBehind = """
        click ObjectiveOk
        wait 0.3
        walk 3 5.5
        walk 3.4 14.8
        """;

    private const string Strikes = """
        repeat 40
        key F 0
        wait 0.45
        end
        dump out/fight.json
        """;

    [Theory]
    [InlineData(Approach.FaceBareHands, 0, 4)] // the guard wins at least 6 of 10
    [InlineData(Approach.FaceBestWeapon, 6, 10)]
    [InlineData(Approach.Behind, 10, 10)]
    public void Ten_seeded_fights_end_as_the_approach_deserves(Approach approach, int fewestWins, int mostWins)
    {
        var results = new List<string>();
        var wins = 0;
        for (var seed = 1; seed <= 10; seed++)
        {
            var (agentWon, log) = Fight(approach, seed);
            wins += agentWon ? 1 : 0;
            results.Add($"seed {seed}: {(agentWon ? "agent" : "guard")}");
            if (approach == Approach.Behind)
            {
                Assert.Contains("Guard 'LabGuard' knocked out from behind", log);
                Assert.DoesNotContain(log, l => l.Contains("LabGuard': Patrol -> Chase", StringComparison.Ordinal));
            }
        }

        Assert.True(wins >= fewestWins && wins <= mostWins, $"{approach}: the agent won {wins} of 10 ({string.Join(", ", results)})");
    }

    // One fight: true when the guard is down and the agent standing (no continue offer).
    private static (bool AgentWon, string[] Log) Fight(Approach approach, int seed)
    {
        var script = $"seed {seed}\n{(approach == Approach.Behind ? FromBehind : Face)}\n{Strikes}";
        var best = StoreCatalogue.Weapons.Length - 1;
        var dump = ProjectScripts.PlayText($"fight-{approach}-{seed}", script, ["--scene", "5", "--level", "5"], store =>
        {
            store.SetInt("Levels", 5);
            if (approach == Approach.FaceBestWeapon)
            {
                store.SetInt(StoreCatalogue.Weapons[best].Item.Name, 1);
                store.SetString("IsWeaponEquipped0", "UnEquipped");
                store.SetString("IsWeaponEquipped" + best.ToString(System.Globalization.CultureInfo.InvariantCulture), "Equipped");
            }
        }, out _)[^1].Dump;

        string[] log = [.. dump.GetProperty("log").EnumerateArray().Select(l => l.GetString() ?? "")];
        var panels = dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()).ToArray();
        var guardDown = log.Any(l => l.StartsWith("Guard 'LabGuard'", StringComparison.Ordinal) && l.EndsWith("-> Defeated", StringComparison.Ordinal));
        return (guardDown && !panels.Contains(6), log);
    }
}
