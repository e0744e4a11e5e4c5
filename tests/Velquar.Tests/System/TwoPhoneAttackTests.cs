using System.Text.RegularExpressions;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// Two headless games, each in its own process on a loopback block drawn for the test, race each other on the
/// host's simulated track (--autoplay, one seed). One launches the attacks it collects (--attack); the other plays
/// the defence games that start on it by a plan (--defend dodge,hit): the first is dodged, the second is lost, and
/// its repair game runs out its time with the pit locked (later games are not steered). Each result travels back
/// to the attacker, and both end screens count them. Real time
/// throughout: the other side is another process.
/// </summary>
public sealed partial class TwoPhoneAttackTests
{
    private static readonly TimeSpan StartTime = TimeSpan.FromMinutes(2);

    /// <summary>Attack windows open 25 s apart; the second attack comes in the second or a later one.</summary>
    private static readonly TimeSpan AttackTime = TimeSpan.FromMinutes(3);

    /// <summary>From the last result to both end screens: the rest of the seventy laps (about a lap and a half a second).</summary>
    private static readonly TimeSpan FinishTime = TimeSpan.FromMinutes(3);

    [Fact]
    public void An_attack_from_one_game_starts_the_defence_on_the_other_and_each_result_reaches_the_attacker()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string[] at = LoopbackAddresses.Fresh(2);
        using var attacker = Start(a.Path, at[0], at, "--attack");
        using var defender = Start(b.Path, at[1], at, "--defend", "dodge,hit");
        try
        {
            Play(attacker, defender);
        }
        finally
        {
            // Kept beside the tests: a failure's message holds only their ends.
            string folder = Path.Combine(AppContext.BaseDirectory, "logs");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "two-phone-attack-attacker.log"), attacker.Output);
            File.WriteAllText(Path.Combine(folder, "two-phone-attack-defender.log"), defender.Output);
        }
    }

    private static void Play(LiveGame attacker, LiveGame defender)
    {
        Assert.True(attacker.WaitFor("Race started", StartTime) && defender.WaitFor("Race started", StartTime), Both(attacker, defender));

        // The attacker's log names the defender's car as theirs; the defender's names it as its own.
        Assert.True(attacker.WaitForAfter("Race: SufferedAttack", "Race: RecoveredFromAttack", AttackTime), Both(attacker, defender));
        Assert.True(attacker.WaitFor("Race statistics: ", FinishTime) && defender.WaitFor("Race statistics: ", FinishTime), Both(attacker, defender));
        attacker.Kill();
        defender.Kill();
        string attack = attacker.Output, defence = defender.Output;

        var launched = Events(attack, "LaunchedAttack", "Mine");
        Assert.True(launched.Count >= 2, "the attacker launched fewer than two attacks\n" + Both(attacker, defender));
        string type = launched[0].Type;
        Assert.All(launched, l => Assert.Equal(type, l.Type));
        string defenderCar = Events(attack, "DefendedAttack", "Theirs").First().Car;
        Assert.NotEqual(launched[0].Car, defenderCar);

        // On the defender: each attack arrives from the other side and starts a defence game, played as planned.
        Assert.True(Events(defence, "LaunchedAttack", "Theirs").Count >= 2, defence);
        Assert.Matches($"Autoplay: defence game 1 against {type}, to dodge", defence);
        Assert.Matches($"Autoplay: defence game 2 against {type}, to hit", defence);
        // Later games are not steered: whatever they come to, the plan's two come first.
        Assert.Equal(
            ["DefendedAttack", "SufferedAttack", "RecoveredFromAttack"],
            Results(defence, "Mine").Take(3).Select(e => e.Event).ToArray());
        Assert.All(Results(defence, "Mine"), e => Assert.Equal((type, defenderCar), (e.Type, e.Car)));

        // The hit locked the defender's pit: its player could not launch the car from it until the repair game had
        // run out its ten seconds.
        string locked = Between(defence, "Race: SufferedAttack", "Race: RecoveredFromAttack");
        Assert.DoesNotContain("Race (out of the pit)", locked);
        TimeSpan repair = Stamp(defence, "Race: RecoveredFromAttack") - Stamp(defence, "Race: SufferedAttack");
        // The log stamps the time of day: a run over midnight starts again from zero.
        if (repair < TimeSpan.Zero) repair += TimeSpan.FromDays(1);
        Assert.True(repair >= TimeSpan.FromSeconds(10), "the pit was released after " + repair);

        // Every result reached the attacker, in the order the defender sent them, about the defender's car.
        Assert.Equal(
            Results(defence, "Mine").Select(e => e.Event).ToArray(),
            Results(attack, "Theirs").Select(e => e.Event).ToArray());
        Assert.All(Results(attack, "Theirs"), e => Assert.Equal((type, defenderCar), (e.Type, e.Car)));
        Assert.Empty(Results(attack, "Mine"));
        Assert.DoesNotContain("Autoplay: defence game", attack);
        foreach (string log in new[] { attack, defence }) Assert.DoesNotContain(" ERROR ", log);

        // Both end screens count every blocked attack; only the defender served penalties, at least the ten seconds
        // of each repair game that ran out (one cut short by the finish adds the time it ran).
        string attackerStats = Statistics(attack), defenderStats = Statistics(defence);
        int blocked = Events(defence, "DefendedAttack", "Mine").Count;
        int repaired = Events(defence, "RecoveredFromAttack", "Mine").Count;
        Assert.Contains($"Attacks blocked {blocked},", attackerStats);
        Assert.Contains($"Attacks blocked {blocked},", defenderStats);
        Assert.Contains("Penalty time 0:00,", attackerStats);
        // The defender never wins a repair game, so only one that the finish cut short saves time: the time it had left.
        int suffered = Events(defence, "SufferedAttack", "Mine").Count;
        Assert.True(Seconds(defenderStats, "Penalty time saved ") <= 10 * (suffered - repaired), defenderStats);
        Assert.True(Seconds(defenderStats, "Penalty time ") >= 10 * repaired - 1, defenderStats);
        // Every attack launched was collected first; one collected in the race's last seconds may never be launched.
        var collected = Regex.Match(attackerStats, @"Attacks collected (\d+)");
        Assert.True(collected.Success, attackerStats);
        Assert.InRange(int.Parse(collected.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), launched.Count, launched.Count + 1);
    }

    private static LiveGame Start(string dataDir, string bind, string[] peers, params string[] play) =>
        new(["--headless", "--autoplay", .. play, "--laps", "70", "--seed", "7", "--frames", "60000", "--verbose",
            "--data-dir", dataDir, "--bind", bind, "--peers", string.Join(",", peers)]);

    private sealed record AttackEvent(string Event, string Type, string Car);

    private static List<AttackEvent> Events(string log, string name, string side) =>
        AttackLine().Matches(log).Where(m => m.Groups[1].Value == name && m.Groups[4].Value == side)
            .Select(m => new AttackEvent(m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value)).ToList();

    private static List<AttackEvent> Results(string log, string side) =>
        AttackLine().Matches(log).Where(m => m.Groups[4].Value == side && m.Groups[1].Value is "DefendedAttack" or "SufferedAttack" or "RecoveredFromAttack")
            .Select(m => new AttackEvent(m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value)).ToList();

    /// <summary>A time row of the statistics line ("m:ss") in seconds.</summary>
    private static int Seconds(string statistics, string row)
    {
        var match = Regex.Match(statistics, "(?:^|, |: )" + Regex.Escape(row) + @"(\d+):(\d\d)(?:,|$)");
        Assert.True(match.Success, row + " is not in " + statistics);
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * 60
            + int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Statistics(string log)
    {
        int at = log.IndexOf("Race statistics: ", StringComparison.Ordinal);
        int end = log.IndexOf('\n', at);
        return end < 0 ? log[at..] : log[at..end];
    }

    private static string Between(string log, string from, string to)
    {
        int start = log.IndexOf(from, StringComparison.Ordinal);
        int end = log.IndexOf(to, start, StringComparison.Ordinal);
        return log[start..end];
    }

    private static TimeSpan Stamp(string log, string text)
    {
        int at = log.IndexOf(text, StringComparison.Ordinal);
        int lineStart = log.LastIndexOf('\n', at) + 1;
        return TimeSpan.Parse(log.Substring(lineStart, 12), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The race's and the autoplay's lines of both logs, for a failure's message; the whole logs are kept in "logs".</summary>
    private static string Both(LiveGame one, LiveGame other) => Digest(one.Output) + "\n---\n" + Digest(other.Output);

    private static string Digest(string log) => string.Join("\n", log.Split('\n').Where(l =>
        l.Contains("Race", StringComparison.Ordinal) || l.Contains("Autoplay", StringComparison.Ordinal)
        || l.Contains("NetService", StringComparison.Ordinal) || l.Contains("ERROR", StringComparison.Ordinal)
        || l.Contains("TESTING", StringComparison.Ordinal)));

    [GeneratedRegex(@"Race: (\w+) (\w+) of the (orange|blue) car \((Mine|Theirs)\)")]
    private static partial Regex AttackLine();
}
