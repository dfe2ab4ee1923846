using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

/// <summary>
/// The game's services over an in-memory save, a screen of buttons, the game's overlay and a
/// tutorial manager running the sequences a test authors. Ids are the game's own, so the save
/// holds them as the game writes them.
/// </summary>
public sealed class TutorialStage : IDisposable
{
    private readonly InMemoryPreferencesStore store = new();
    private readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);

    /// <param name="completed">Tutorial ids the save already holds ("battle.first" always, so no lesson battle starts).</param>
    public TutorialStage(IEnumerable<string>? completed = null)
    {
        var ids = new[] { TutorialIds.FirstBattle }.Concat(completed ?? Array.Empty<string>()).Select(id => "\"" + id + "\"");
        store.SetString(PlayerSaveData.PlayerDataKey, "{\"completedTutorialIds\":[" + string.Join(",", ids) + "]}");
        Fixture = new SceneFixture(KorvaneGame.Configure, store);
    }

    public SceneFixture Fixture { get; }

    public TutorialManager Manager { get; private set; } = null!;

    public TutorialOverlay Overlay { get; private set; } = null!;

    public List<string> Clicks { get; } = new();

    /// <summary>The saved document as stored.</summary>
    public string Stored => store.GetString(PlayerSaveData.PlayerDataKey) ?? string.Empty;

    public float TimeScale
    {
        get => Fixture.Runtime.Time.TimeScale;
        set => Fixture.Runtime.Time.TimeScale = value;
    }

    public Button this[string name] => buttons[name];

    /// <summary>A step shown on one of the screen's buttons and completed by a click on it.</summary>
    public static TutorialStep ButtonStep(string name) => new() { StepName = name, Instruction = "Tap " + name };

    /// <summary>Builds and loads the scene; <paramref name="author"/> adds the sequences, given the screen's buttons.</summary>
    public TutorialStage Load(Action<TutorialStage, List<SceneTutorialSequence?>> author)
    {
        Fixture.LoadScene("TutorialStage", () =>
        {
            MainMenuScene.BuildBootstrap();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = RectTransform.Create("Page", null);
            canvas.GameObject.AddComponent<Canvas>();
            var x = -600f;
            foreach (var name in new[] { "first", "second", "third", "other" })
            {
                var rect = UiBuilder.Place(name, canvas, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(200f, 120f));
                x += 400f;
                UiBuilder.Paint(rect, new Color(70, 84, 108));
                var button = rect.GameObject.AddComponent<Button>();
                button.OnClick.AddListener(() => Clicks.Add(name));
                buttons.Add(name, button);
            }

            Overlay = TutorialOverlayBuilder.Build("TutorialOverlay");
            var managerObject = new GameObject("Tutorials");
            var sequences = new List<SceneTutorialSequence?>();
            author(this, sequences);
            Manager = managerObject.AddComponent<TutorialManager>();
            Manager.Overlay = Overlay;
            Manager.TutorialSequences = sequences;
        });
        Fixture.Step();
        return this;
    }

    /// <summary>A sequence whose steps point at the named buttons and complete on their click.</summary>
    public SceneTutorialSequence Sequence(string tutorialId, params string[] stepButtons) =>
        Sequence(tutorialId, stepButtons.Select(name => new TutorialStep { StepName = name, Target = Rect(name), CompletionButton = buttons[name] }).ToArray());

    public SceneTutorialSequence Sequence(string tutorialId, params TutorialStep[] steps)
    {
        var sequence = new GameObject("Sequence " + tutorialId).AddComponent<SceneTutorialSequence>();
        sequence.TutorialId = tutorialId;
        sequence.Steps = steps.Cast<TutorialStep?>().ToList();
        return sequence;
    }

    public RectTransform Rect(string name) => buttons[name].GetComponent<RectTransform>()!;

    /// <summary>Clicks the middle of a button through the real pointer path, overlay and all.</summary>
    public void Click(string name)
    {
        var box = Rect(name).ScreenBounds(null);
        Fixture.Click(box.Center);
    }

    public bool IsSaved(string tutorialId) => G.Tutorials!.IsCompleted(tutorialId) && Stored.Contains("\"" + tutorialId + "\"", StringComparison.Ordinal);

    /// <summary>Steps real seconds at the fixture's 60 frames a second.</summary>
    public void Seconds(float seconds) => Fixture.Step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        Fixture.Dispose();
        GameContent.RestoreShipped();
    }
}
