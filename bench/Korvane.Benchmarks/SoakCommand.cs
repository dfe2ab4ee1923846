using System.Globalization;
using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Testing.Game.Battle;

namespace Korvane.Benchmarks;

/// <summary>
/// Plays many seeded battles (classic, or auto-spawn with "--mode auto-spawn") headless and prints how they ended: by a bunker, by the
/// wagon or drawn, and each side's share of the wins, for every pairing of the left and right
/// players asked for (each a list of the runner's player ids: a bot profile id, "tapper" for a
/// new player tapping cards, or "human:" and a profile id for that profile at a human's energy
/// rate). Not a BenchmarkDotNet run: the figures wanted are outcomes, not timings.
/// </summary>
internal static class SoakCommand
{
    public const string Verb = "soak";

    private const string Usage = "Usage: Korvane.Benchmarks soak [--battles N] [--seed FIRST] [--left PLAYER[,PLAYER...]] [--right PLAYER[,PLAYER...]] [--frame-time SECONDS] [--mode classic|auto-spawn]";

    public static int Run(string[] args)
    {
        var battles = 100;
        var firstSeed = 1;
        var left = new[] { "bot_standard" };
        var right = new[] { "bot_standard" };
        var frameTime = BotBattleRunner.DefaultFrameTime;
        var mode = BattleGameMode.Classic;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            var known = args[i] switch
            {
                "--battles" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out battles) && battles > 0,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out firstSeed),
                "--left" => TryList(value, out left),
                "--right" => TryList(value, out right),
                "--frame-time" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out frameTime) && frameTime > 0f,
                "--mode" => TryMode(value, out mode),
                _ => false,
            };
            if (!known)
            {
                Console.Error.WriteLine($"Bad argument '{args[i]}'.");
                Console.Error.WriteLine(Usage);
                return 2;
            }

            i++;
        }

        BenchmarkGame.UseRepositoryFolder();
        foreach (var leftProfile in left)
        {
            foreach (var rightProfile in right)
            {
                Console.WriteLine(Play(leftProfile, rightProfile, battles, firstSeed, frameTime, mode));
            }
        }

        return 0;
    }

    private static string Play(string leftProfile, string rightProfile, int battles, int firstSeed, float frameTime, BattleGameMode mode)
    {
        int bunker = 0, wagon = 0, draw = 0, leftWins = 0, rightWins = 0;
        var seconds = 0d;
        for (var i = 0; i < battles; i++)
        {
            var outcome = BotBattleRunner.Run(firstSeed + i, leftProfile, rightProfile, frameTime, mode);
            switch (outcome.End)
            {
                case BotBattleEnd.Bunker:
                    bunker++;
                    break;
                case BotBattleEnd.Wagon:
                    wagon++;
                    break;
                default:
                    draw++;
                    break;
            }

            leftWins += outcome.Winner == BattleSide.LeftPlayer ? 1 : 0;
            rightWins += outcome.Winner == BattleSide.RightPlayer ? 1 : 0;
            seconds += outcome.Seconds;
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"{mode}: {leftProfile} (left) vs {rightProfile} (right), {battles} battles from seed {firstSeed}: by bunker {bunker}, by wagon {wagon}, draw {draw}; "
            + $"left wins {Share(leftWins, battles)}, right wins {Share(rightWins, battles)}, draws {Share(draw, battles)}; mean length {seconds / battles:F1} s");
    }

    private static string Share(int count, int total) => string.Create(CultureInfo.InvariantCulture, $"{count} ({100d * count / total:F1} %)");

    private static bool TryMode(string? value, out BattleGameMode mode)
    {
        mode = value == "auto-spawn" ? BattleGameMode.AutoSpawn : BattleGameMode.Classic;
        return value is "classic" or "auto-spawn";
    }

    private static bool TryList(string? value, out string[] ids)
    {
        ids = (value ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return ids.Length > 0;
    }
}
