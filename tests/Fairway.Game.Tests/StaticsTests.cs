using System.Reflection;
using System.Runtime.CompilerServices;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// Whatever lives for a run belongs to the run's object (<see cref="GameRun"/>), handed to the
/// components by reference. The only statics that may change are the game's rules' own: the
/// live instances, the restart flag, the ad count and the static events.
/// </summary>
public sealed class StaticsTests
{
    private static readonly string[] RulesFields =
    [
        "GameManager.Instance",
        "GameManager.isRestart",
        "PersistentSingleton`1.Instance",
        "AdDisplayer.gameCount",
    ];

    private static readonly string[] RulesEvents =
    [
        "GameManager.GameStateChanged",
        "PlayerController.PlayerDied",
        "PlaneGen1.ResetPositionPlayer",
        "PlaneGen2.ResetPositionPlayer",
        "ScoreManager.ScoreUpdated",
        "ScoreManager.ScoreUpdatedOld",
        "ScoreManager.HighscoreUpdated",
        "CoinManager.CoinsUpdated",
        "SoundManager.MusicStatusChanged",
        "SoundManager.SoundStatusChanged",
        "AdDisplayer.CompleteRewardedAdToRecoverLostGame",
        "AdDisplayer.CompleteRewardedAdToEarnCoins",
    ];

    [Fact]
    public void The_only_statics_of_the_game_that_change_are_the_rules_own()
    {
        var found = MutableStatics(typeof(GameManager).Assembly);
        var strays = found.Except(RulesFields).Except(RulesEvents).ToArray();
        Assert.True(strays.Length == 0,
            "mutable statics outside the game's rules (keep what lives for a run in GameRun, handed to the components by reference): "
            + string.Join(", ", strays));
        // The rules' own are there, so the scan itself sees what it must.
        Assert.Subset(found.ToHashSet(), RulesFields.Concat(RulesEvents).ToHashSet());
    }

    /// <summary>"Type.Name" of every static field that is neither readonly nor a constant, auto-properties' and events' fields under their own names.</summary>
    private static string[] MutableStatics(Assembly assembly)
    {
        var names = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // The compiler's own holders of cached lambdas are not state of the game.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || type.Name.Contains('<'))
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly)
                    continue;
                string name = field.Name;
                if (name.StartsWith('<') && name.IndexOf('>') is > 1 and int end)
                    name = name[1..end];
                names.Add(type.Name + "." + name);
            }
        }
        return names.Distinct().Order(StringComparer.Ordinal).ToArray();
    }
}
