/*
 * Plays a new player's guided first battle by reading the game's log and answering with xdotool.
 * Play starts the game under Xvfb with a screenshot ordered for each log line of interest, then
 * takes each prompt's point from the log, clicks or drags there and waits for the next state. Both
 * tests stop the game before CheckPrompts searches the saved pictures for the highlight's and the
 * hand's colours. The Run record carries the process, its growing output and the picture paths
 * between these steps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Tutorial;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A new player's first battle in the real window: the X pointer follows the lesson's hand from
/// state to state (where it points is read from the game's log), through the real window's input.
/// Each prompt is pictured when it appears, and its highlight must frame the point it names.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed partial class FirstBattleLessonWindowTests : IDisposable
{
    /// <summary>
    /// Must stay in rising enum order: Play stops at the first state not below its limit, and the
    /// 1920x1080 test checks the first three.
    /// </summary>
    private static readonly FirstBattleTutorialState[] Prompts =
    {
        FirstBattleTutorialState.SwipeCamera,
        FirstBattleTutorialState.DeployInitialRiflemen,
        FirstBattleTutorialState.CastGas,
        FirstBattleTutorialState.DeployTank,
        FirstBattleTutorialState.DeployReinforcementRiflemen,
        FirstBattleTutorialState.OrderTrenchAttack,
    };

    /// <summary>
    /// These states give no point to act on, so their pictures are checked for existence and not
    /// for a highlight or a hand.
    /// </summary>
    private static readonly FirstBattleTutorialState[] Waits =
    {
        FirstBattleTutorialState.WaitForInitialRiflemenDefeat,
        FirstBattleTutorialState.WaitAfterGasCast,
        FirstBattleTutorialState.WaitForTrenchCapture,
        FirstBattleTutorialState.Completed,
    };

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-lesson-").FullName;

    [SkippableFact]
    public void A_new_player_follows_the_lesson_through_the_whole_first_battle_and_comes_back_to_the_menu_with_it_done()
    {
        var run = Play("1280x720", FirstBattleTutorialState.Completed);
        using (run.Process)
        {
            // The lesson is over and everything is allowed: the player keeps sending units until the battle is won.
            var slots = Enumerable.Range(0, 3).Select(i => FromBottomCentre(BattleHudBuilder.SlotCenter(i))).ToArray();
            var attack = run.Prompt(FirstBattleTutorialState.OrderTrenchAttack).From;
            // The second load of the main menu in the log ends the loop. Taps 0, 1 and 2 go to
            // slots 0, 1 and 2, tap 3 to the attack point, and taps 4, 5 and 6 to slots 1, 2 and
            // 0.
            for (var tap = 0; Count(Snapshot(run), "Loaded scene 'MainMenuScene'") < 2; tap++)
            {
                Assert.False(run.Process.HasExited, "The game ended before the battle did.");
                Click(run.Display, tap % 4 == 3 ? attack : slots[tap % 3]);
                Thread.Sleep(400);
            }

            // The save may land after the menu's log line, so it is polled every 100 ms for up to
            // 5 s.
            var save = Path.Combine(run.DataFolder, "prefs.json");
            for (var waited = 0; waited < 5000 && !(File.Exists(save) && File.ReadAllText(save).Contains(TutorialIds.FirstBattle, StringComparison.Ordinal)); waited += 100)
            {
                Thread.Sleep(100);
            }

            Assert.Contains(TutorialIds.FirstBattle, File.ReadAllText(save), StringComparison.Ordinal);
            var log = Stop(run);
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        foreach (var state in Waits)
        {
            Assert.True(File.Exists(run.Shots.Shot(state)), $"No picture of {state}.");
        }

        CheckPrompts(run, Prompts);
    }

    /// <summary>
    /// The larger window has a scale of 1.5, which tests that the logged points and the drawn
    /// highlights grow together. It ends after the gas to keep to three prompts.
    /// </summary>
    [SkippableFact]
    public void At_1920x1080_the_first_prompts_frame_their_targets()
    {
        var run = Play("1920x1080", FirstBattleTutorialState.WaitAfterGasCast);
        using (run.Process)
        {
            var log = Stop(run);
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        CheckPrompts(run, Prompts.Take(3));
    }

    public void Dispose()
    {
        // With the variable set, the temporary folder stays too, including the game's data.
        if (Environment.GetEnvironmentVariable("KORVANE_LESSON_SHOTS") is not { Length: > 0 })
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Group 1 is the state. A single point fills groups 2 and 3, a drag fills 4 to 7, so a reader
    /// tells them apart by whether group 2 matched.
    /// </summary>
    [GeneratedRegex(@"First battle lesson (\w+): pointing (?:at (\d+),(\d+)|from (\d+),(\d+) to (\d+),(\d+))")]
    private static partial Regex PromptLine();

    private static int Count(string text, string part) => text.Split(part).Length - 1;

    private static string Snapshot(Run run)
    {
        // A StringBuilder must not be read while another thread appends, so the text is copied out
        // under a lock on the builder itself.
        lock (run.Output)
        {
            return run.Output.ToString();
        }
    }

    private static void Click(IReadOnlyDictionary<string, string> display, Vector2 point)
    {
        MoveTo(display, point);
        Thread.Sleep(80);
        RunXdotool(display, "click", "1");
    }

    /// <summary>Button held at one point, moved there in steps, released: a drag a player's hand makes.</summary>
    private static void Drag(IReadOnlyDictionary<string, string> display, Vector2 from, Vector2 to)
    {
        MoveTo(display, from);
        Thread.Sleep(100);
        RunXdotool(display, "mousedown", "1");
        Thread.Sleep(100);
        // Dividing by 8f keeps the fraction: step 1 is an eighth of the way, and step 8 lands
        // exactly on the end point before the release.
        for (var step = 1; step <= 8; step++)
        {
            MoveTo(display, Vector2.Lerp(from, to, step / 8f));
            Thread.Sleep(50);
        }

        Thread.Sleep(100);
        RunXdotool(display, "mouseup", "1");
    }

    private static string Stop(Run run)
    {
        // The game may be a child of the started process, hence the whole tree. Waiting for the
        // exit before the snapshot lets the last output arrive.
        if (!run.Process.HasExited)
        {
            run.Process.Kill(entireProcessTree: true);
        }

        run.Process.WaitForExit();
        return Snapshot(run);
    }

    /// <summary>
    /// Starts a new player's game in a window of <paramref name="size"/> and plays the lesson until
    /// it reaches <paramref name="until"/>, doing at each prompt what its hand shows.
    /// </summary>
    private Run Play(string size, FirstBattleTutorialState until)
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var runFolder = Directory.CreateDirectory(Path.Combine(folder, size)).FullName;
        var dataFolder = Path.Combine(runFolder, "data");
        var displayFile = Path.Combine(runFolder, "display");
        var shots = new LessonShots(Environment.GetEnvironmentVariable("KORVANE_LESSON_SHOTS") is { Length: > 0 } kept
            ? Directory.CreateDirectory(Path.Combine(kept, size)).FullName
            : runFolder);
        // The frame limit is only a backstop, about 28 minutes at 60 frames a second; the tests
        // stop the game themselves.
        var args = new List<string> { "--window-size", size, "--frames", "100000" };
        foreach (var state in Prompts)
        {
            args.AddRange(new[] { "--screenshot-on-log", $"{FirstBattleTutorialManager.LogPrefix}{state}: pointing", shots.Shot(state) });
        }

        foreach (var state in Waits)
        {
            args.AddRange(new[] { "--screenshot-on-log", $"{FirstBattleTutorialManager.LogPrefix}state {state}", shots.Shot(state) });
        }

        // No returning player is written to the data folder, so the game goes to the battle, and
        // GameScene is the scene to wait for.
        var (process, output) = GameProcess.StartUnderXvfb(args, dataFolder, displayFile, screen: size);
        var run = new Run(process, output, dataFolder, shots, size);
        GameProcess.WaitForOutput(process, output, "Loaded scene 'GameScene'");
        run.Display = ReadDisplay(displayFile);

        // The debug speed key: the lesson's waits pass three times as fast.
        RunXdotool(run.Display, "search", "--sync", "--name", "^Korvane$", "key", "--window", "%1", "t");
        foreach (var state in Prompts.TakeWhile(state => state < until))
        {
            var (from, to) = run.Prompt(state);
            switch (state)
            {
                case FirstBattleTutorialState.SwipeCamera:
                case FirstBattleTutorialState.CastGas:
                    // Both of these prompts must be logged with two points; a line with one leaves
                    // no end point, and this throws.
                    Drag(run.Display, from, to!.Value);
                    break;
                default:
                    Click(run.Display, from);
                    break;
            }

            // Apart from the last prompt, the state after a prompt must be the next enum value, so
            // a state inserted between them changes what is awaited here.
            var next = state == FirstBattleTutorialState.OrderTrenchAttack ? FirstBattleTutorialState.Completed : state + 1;
            GameProcess.WaitForOutput(process, output, $"{FirstBattleTutorialManager.LogPrefix}state {next}");
        }

        return run;
    }

    /// <summary>Each prompt's picture shows the highlight's outline around the point it named, and the hand beside it.</summary>
    private static void CheckPrompts(Run run, IEnumerable<FirstBattleTutorialState> states)
    {
        foreach (var state in states)
        {
            var path = run.Shots.Shot(state);
            Assert.True(File.Exists(path), $"No picture of {state}.");
            var image = PngReader.Read(path);
            var (from, _) = run.Prompt(state);
            var scale = run.Scale;
            // The box is 360 by 400 pixels around the point at 1280x720, and 540 by 600 at
            // 1920x1080.
            var near = new Rect(from.X - (180f * scale), from.Y - (200f * scale), 360f * scale, 400f * scale);
            if (state != FirstBattleTutorialState.SwipeCamera)
            {
                // An outline's length grows with the scale and the hand's area with its square:
                // the limits are 150 and 800 at scale 1, but 225 and 1800 at 1.5.
                Assert.True(Count(image, near, IsOutline) > 150 * scale, $"{state}: no highlight outline around {from}.");
            }

            Assert.True(Count(image, near, IsHand) > 800 * scale * scale, $"{state}: no hand near {from}.");
        }
    }

    private static bool IsOutline(ReadOnlySpan<byte> p) => p[0] > 235 && p[1] is > 185 and < 225 && p[2] is > 60 and < 110;

    /// <summary>
    /// The upper limit on blue keeps pure white out: 255, 250, 230 counts as the hand, 255, 255,
    /// 255 does not.
    /// </summary>
    private static bool IsHand(ReadOnlySpan<byte> p) => p[0] > 242 && p[1] > 238 && p[2] is > 222 and < 242;

    private static int Count(PngImage image, Rect box, PixelTest match)
    {
        var count = 0;
        // The box is cut to the picture, since a prompt near an edge puts part of it outside.
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(image.Height, (int)box.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)box.X); x < Math.Min(image.Width, (int)box.Right); x++)
            {
                if (match(image.Pixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private delegate bool PixelTest(ReadOnlySpan<byte> pixel);

    private sealed record LessonShots(string Folder)
    {
        /// <summary>
        /// Play orders the picture and the checks find it by this same name; the two-digit number
        /// sorts the files by state.
        /// </summary>
        public string Shot(FirstBattleTutorialState state) => Path.Combine(Folder, $"{(int)state:00}-{state}.png");
    }

    /// <summary>One running game and what the test knows of it.</summary>
    private sealed record Run(Process Process, StringBuilder Output, string DataFolder, LessonShots Shots, string Size)
    {
        public IReadOnlyDictionary<string, string> Display { get; set; } = new Dictionary<string, string>();

        /// <summary>How much larger than the 1280x720 window this one is.</summary>
        public float Scale => float.Parse(Size.Split('x')[1], CultureInfo.InvariantCulture) / 720f;

        /// <summary>Where the prompt of <paramref name="state"/> points, waiting for the game to log it.</summary>
        public (Vector2 From, Vector2? To) Prompt(FirstBattleTutorialState state)
        {
            // CheckPrompts calls this after the game has stopped, so it relies on the line being
            // in the output already.
            var log = GameProcess.WaitForOutput(Process, Output, $"{FirstBattleTutorialManager.LogPrefix}{state}: pointing");
            var match = PromptLine().Matches(log).First(m => m.Groups[1].Value == state.ToString());
            static float Number(Group group) => float.Parse(group.Value, CultureInfo.InvariantCulture);
            return match.Groups[2].Success
                ? (new Vector2(Number(match.Groups[2]), Number(match.Groups[3])), null)
                : (new Vector2(Number(match.Groups[4]), Number(match.Groups[5])), new Vector2(Number(match.Groups[6]), Number(match.Groups[7])));
        }
    }
}
