/*
 * Produces the widget picture and also checks that the toolkit ran without logged errors. Render
 * hooks a capturing sink into the shared Log, opens the window, renderer and host, lets Build
 * create the canvas, and has the host run the frames and save to the path. Build places the
 * heading and seven cards on a grid of four columns and two rows, and hands each card to the
 * method that fills it. Scroll positions come last, after a forced layout. Once everything is
 * closed, Render goes through the captured entries and throws if one is an error or exception.
 */
using System.Numerics;
using Korvane.Engine.Analytics;
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Platform.Raylib;

namespace Korvane.Gallery;

/// <summary>
/// A screen canvas of the UI toolkit's widgets, run for a few frames by the engine's own host
/// with the Raylib renderer in a window of the game's default size, and saved from its last frame.
/// </summary>
public static class WidgetPanel
{
    public const string FileName = "widgets.png";
    public const int Width = RaylibWindow.DefaultWidth;
    public const int Height = RaylibWindow.DefaultHeight;

    private const int Frames = 3;
    /// <summary>
    /// Four columns take 44 + 3 * 464 + 440 = 1876 of the 1920 canvas units, which leaves the same
    /// 44 on the right as on the left. The second row starts at 100 + 484 = 584 and ends at 1044 of
    /// 1080. Changing a size here also shifts the contents, whose widths are mostly worked out from
    /// CardWidth.
    /// </summary>
    private const float CardWidth = 440f;
    private const float CardHeight = 460f;
    private const float Gutter = 24f;
    private const float FirstRowTop = 100f;

    /// <summary>
    /// Covers named and hex colours, sizes, nesting, a forced line break and wrapping. In the
    /// nested part "+250" is yellow inside the larger size, and "gold" goes back to the outer
    /// colour while keeping that size.
    /// </summary>
    private const string RichSample =
        "Named colours: <color=white>white</color>, <color=red>red</color>, <color=orange>orange</color>, <color=green>green</color>, "
        + "<color=lightblue>lightblue</color>, <color=yellow>yellow</color> and <color=grey>grey</color>; hex <color=#ff7ad9>#ff7ad9</color>.\n"
        + "<size=56>Big</size> normal <size=20>small</size>, and nested: <size=44><color=yellow>+250</color> gold</size>\n"
        + "A long sentence wraps between words at the right edge of its box and keeps on going onto the next line.";

    internal static void Render(string contentRoot, string path)
    {
        var logged = new CapturingLogSink();
        // Added before the window, renderer and host exist, so what they log while starting is
        // captured too.
        Log.AddSink(logged);
        try
        {
            using var window = new RaylibWindow(Width, Height, "Korvane widget gallery");
            using var renderer = new RaylibRenderer(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
            // The services need no player or device: no input, silent audio, and preferences held
            // in memory.
            using var host = new GameHost(
                new EngineServices
                {
                    Renderer = renderer,
                    Input = new NoInputSource(),
                    Audio = new SilentAudioBackend(),
                    Preferences = new InMemoryPreferencesStore(),
                    Analytics = new RecordingAnalyticsSdk(),
                },
                window);
            Build();
            host.Run(Frames, path);
        }
        finally
        {
            // Log is shared, so the sink must come off even when the run throws. The using
            // declarations sit inside the try, so host, renderer and window are disposed, in that
            // order, before this runs, and errors logged during disposal still count.
            Log.RemoveSink(logged);
        }

        // The engine logs exceptions from callbacks and draws on; a panel drawn past one proves nothing.
        var failures = logged.Entries.Where(e => e.Level is LogLevel.Exception or LogLevel.Error).ToList();
        // Lower levels such as warnings do not fail the run. The check comes after the host has
        // run, so a picture may already be on disk when this throws.
        if (failures.Count > 0)
        {
            throw new InvalidOperationException($"The widget panel logged {failures.Count} failure(s):\n{string.Join("\n", failures.Select(f => f.Format()))}");
        }
    }

    private static void Build()
    {
        var root = new GameObject("Canvas");
        var canvas = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        UiBuilder.Paint(UiBuilder.Fill("Background", canvas), new Color(26, 31, 40));
        UiKit.Label(canvas, "UI toolkit", 44f, 28f, 600f, 60f, 48f, Color.White);
        // Ends at 1056 + 820 = 1876, level with the right edge of the last column.
        UiKit.Label(canvas, "1920x1080 canvas drawn in the 1280x720 window", 1056f, 44f, 820f, 40f, 26f, UiKit.Caption, UiAlignment.TopRight);

        Buttons(Card(canvas, "Buttons", 0, 0));
        Toggles(Card(canvas, "Toggles", 1, 0));
        Sliders(Card(canvas, "Sliders", 2, 0));
        FilledBar(Card(canvas, "Filled bar", 3, 0));
        ScrollView(Card(canvas, "Scroll view", 0, 1));
        RichTextSample(Card(canvas, "Rich text", 1, 1, columns: 2));
        GroupAlpha(Card(canvas, "Canvas group", 3, 1));

        // The scroll position is read from the laid-out content, so lay out before scrolling.
        LayoutRebuilder.ForceRebuildAll();
        // The content is 470 units tall in a viewport of 340, so 130 are left to scroll. A
        // position of 0.35 stops between the two ends and shows rows cut off by the viewport.
        foreach (var scroll in root.GetComponentsInChildren<ScrollRect>())
        {
            scroll.VerticalNormalizedPosition = 0.35f;
        }
    }

    /// <summary>
    /// Turns a grid place into canvas units. A card spanning several columns also covers the
    /// gutters between them, so two columns give 2 * 440 + 24 = 904, and the next free column is
    /// two further on.
    /// </summary>
    private static RectTransform Card(RectTransform canvas, string title, int column, int row, int columns = 1) =>
        UiKit.Card(
            canvas,
            title,
            44f + (column * (CardWidth + Gutter)),
            FirstRowTop + (row * (CardHeight + Gutter)),
            (columns * CardWidth) + ((columns - 1) * Gutter),
            CardHeight);

    // Each row: the same button enabled and disabled, side by side through a horizontal layout group.
    private static void Buttons(RectTransform card)
    {
        ButtonRow(card, 84f, "Deploy", new Color(58, 150, 86));
        ButtonRow(card, 264f, "Buy", new Color(214, 128, 40));
    }

    /// <summary>
    /// Builds three columns, one each for the normal, pressed and disabled state. Three widths of
    /// 116 and two spacings of 22 make 392, exactly the row's width of 440 - 48.
    /// </summary>
    private static void ButtonRow(RectTransform card, float top, string label, Color color)
    {
        var row = UiKit.Box($"Row {label}", card, 24f, top, CardWidth - 48f, 160f);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 22f;
        foreach (var state in new[] { SelectableState.Normal, SelectableState.Pressed, SelectableState.Disabled })
        {
            var caption = state.ToString().ToLowerInvariant();
            // Left is 0 for each column because the row's layout group spreads them out.
            var column = UiKit.Box(caption, row, 0f, 0f, 116f, 160f);
            var button = UiKit.Button(column, label, color, 0f, 0f, 116f, 84f, state != SelectableState.Disabled);

            // The panel has no pointer to hold it, so the pressed one keeps the default look's pressed tint.
            if (state == SelectableState.Pressed)
            {
                button.Look = new HeldLook();
            }

            UiKit.Label(column, caption, 0f, 96f, 116f, 40f, 26f, UiKit.Caption, UiAlignment.Top);
        }
    }

    private static void Toggles(RectTransform card)
    {
        // The state named in each label is plain text and has to be kept in step with isOn.
        UiKit.Toggle(card, "Music (on)", 24f, 96f, isOn: true);
        UiKit.Toggle(card, "Vibration (off)", 24f, 186f, isOn: false);
        UiKit.Label(card, "A click flips the check mark.", 24f, 300f, CardWidth - 48f, 120f, 26f, UiKit.Caption);
    }

    private static void Sliders(RectTransform card)
    {
        // One value drives both the percentage and the slider, so 0.35 shows as "35%" beside a
        // slider set to 0.35.
        foreach (var (name, value, top) in new[] { ("Music", 0.8f, 96f), ("Effects", 0.35f, 250f) })
        {
            UiKit.Label(card, name, 24f, top, 240f, 40f, 30f, Color.White);
            UiKit.Label(card, $"{value * 100f:0}%", CardWidth - 164f, top, 140f, 40f, 30f, UiKit.Caption, UiAlignment.TopRight);
            UiKit.Slider(card, 34f, top + 66f, CardWidth - 68f, value);
        }
    }

    private static void FilledBar(RectTransform card)
    {
        var bar = UiKit.Box("Bar", card, 24f, 120f, CardWidth - 48f, 56f);
        UiBuilder.Paint(bar, new Color(24, 28, 36), 10f);
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", bar), new Color(210, 64, 54), 10f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The "60%" written over the bar is a separate literal, so change the two together.
        fill.FillAmount = 0.6f;
        UiBuilder.Write(UiBuilder.Fill("Value", bar), "60%", 32f, Color.White, wrap: true);
        UiKit.Label(card, "An image filled from the left to 0.6 of its width, as unit health bars are.", 24f, 210f, CardWidth - 48f, 160f, 26f, UiKit.Caption);
    }

    private static void ScrollView(RectTransform card)
    {
        var view = UiKit.Box("Scroll View", card, 24f, 80f, CardWidth - 48f, 356f);
        UiBuilder.Paint(view, new Color(24, 28, 36), 10f);
        var viewport = UiBuilder.Fill("Viewport", view, 8f);
        var content = RectTransform.Create("Content", viewport.Transform);
        // Stretches the content across the viewport's width and pins its top edge, so the height
        // set by the size fitter grows downwards from the top.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four cells of 86, three gaps of 8 and the padding of 4 on both sides make 376, which is
        // the view's 392 less the viewport's inset of 8 on each side. The columns therefore fit
        // exactly and only vertical scrolling is needed.
        grid.ConstraintCount = 4;
        grid.CellSize = new Vector2(86f, 86f);
        grid.Spacing = new Vector2(8f, 8f);
        grid.Padding = UiPadding.All(4f);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Twenty tiles in four columns give five rows, 5 * 86 + 4 * 8 + 8 = 470 units,
        // deliberately more than the viewport shows.
        for (var i = 1; i <= 20; i++)
        {
            var tile = RectTransform.Create($"Tile {i}", content.Transform);
            UiBuilder.Paint(tile, TileColor(i), 10f);
            UiBuilder.Write(UiBuilder.Fill("Number", tile), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, Color.White, wrap: true);
        }

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
    }

    private static void RichTextSample(RectTransform card)
    {
        // Taken from the card rather than from CardWidth, because this card spans two columns: 904
        // - 48 = 856.
        var box = UiKit.Box("Rich Text", card, 24f, 84f, card.SizeDelta.X - 48f, 350f);
        UiBuilder.Write(box, RichSample, 32f, Color.White, UiAlignment.TopLeft, wrap: true).LineSpacing = 1.25f;
    }

    // The same little card twice over a striped ground: on the right a canvas group at half alpha lets the stripes through.
    private static void GroupAlpha(RectTransform card)
    {
        var ground = UiKit.Box("Stripes", card, 24f, 84f, CardWidth - 48f, 300f);
        // Ten steps of 39.2 fill the ground's 392 units, and each stripe covers half of its step.
        for (var i = 0; i < 10; i++)
        {
            UiBuilder.Paint(UiKit.Box($"Stripe {i}", ground, i * 39.2f, 0f, 19.6f, 300f), new Color(210, 200, 170));
        }

        // The two cards sit evenly on the ground: 14 units at each outer edge and 206 - 186 = 20
        // between them.
        foreach (var (left, alpha) in new[] { (14f, 1f), (206f, 0.5f) })
        {
            var mini = UiKit.Box($"Alpha {alpha}", ground, left, 30f, 172f, 240f);
            UiBuilder.Paint(mini, new Color(60, 100, 168), 12f);
            UiKit.Label(mini, $"alpha {alpha:0.0}", 0f, 24f, 172f, 40f, 30f, Color.White, UiAlignment.Top);
            UiKit.Button(mini, "Go", new Color(58, 150, 86), 26f, 120f, 120f, 80f);
            // The opaque card gets no group at all and serves as the comparison. On the other, a
            // single alpha on the parent fades its panel, label and button together.
            if (alpha < 1f)
            {
                mini.GameObject.AddComponent<CanvasGroup>().Alpha = alpha;
            }
        }

        UiKit.Label(card, "Right: a group at alpha 0.5.", 24f, 400f, CardWidth - 48f, 40f, 26f, UiKit.Caption);
    }

    private static Color TileColor(int i)
    {
        var palette = new[] { new Color(196, 72, 64), new Color(214, 140, 48), new Color(72, 150, 88), new Color(64, 120, 196), new Color(132, 92, 180) };
        // Tiles count from 1, and an index of 0 would fall outside the array. With five colours
        // over four columns each row starts one colour further back: tile 5 takes the last colour
        // and tile 6 the first again.
        return palette[(i - 1) % palette.Length];
    }

    /// <summary>
    /// Ignores the state it is asked to show and passes Pressed to the default tint, so later state
    /// changes cannot release the button's look.
    /// </summary>
    private sealed class HeldLook : ISelectableLook
    {
        private readonly ColorTintLook tint = new();

        public void Apply(Selectable selectable, SelectableState state) => tint.Apply(selectable, SelectableState.Pressed);
    }
}
