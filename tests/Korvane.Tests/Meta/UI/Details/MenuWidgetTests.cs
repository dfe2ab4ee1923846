/*
 * Checks how the progress bars and the price button turn numbers and flags into fill, text, colour
 * and visibility. Each test calls Build first, which loads a small scene, fills the widget fields
 * and steps once so that the widgets are awake; until then those fields are null. Progress glides
 * over time, so tests step the scene before they read a fill. xUnit creates a new instance for
 * each case, so no scene or widget is carried over from one to the next.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.UI;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.Details;

/// <summary>The fill bar, the card piece bar and the price button, each built on a bare canvas.</summary>
public sealed class MenuWidgetTests : IDisposable
{
    /// <summary>
    /// The two sprites are told apart by reference, so each must stay a separate instance.
    /// </summary>
    private static readonly Sprite Active = Sprite.FromShape("active", new FillShapeStub(), new Vector2(8f, 8f));
    private static readonly Sprite Inactive = Sprite.FromShape("inactive", new FillShapeStub(), new Vector2(8f, 8f));

    private readonly SceneFixture scene = new();
    private MetaProgressBar bar = null!;
    private Text barText = null!;
    private MetaCardProgressBar cardBar = null!;
    private BuyButton buy = null!;
    private Button adButton = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The fill is clamped but the text is not: 9 of 4 is 2.25 and fills to 1, -2 of 4 is -0.5 and
    /// fills to 0, yet both numbers are written as given. A maximum of 0 counts as full.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.25f, "1/4")]
    [InlineData(3f, 0f, 1f, "3/0")]
    [InlineData(0f, 0f, 1f, "0/0")]
    [InlineData(9f, 4f, 1f, "9/4")]
    [InlineData(-2f, 4f, 0f, "-2/4")]
    public void A_bar_fills_to_its_clamped_fraction_and_a_bar_without_maximum_is_full(float current, float maximum, float fill, string text)
    {
        // Half full matches none of the expected fills, so a bar that never moved would fail each
        // case.
        Build(startFill: 0.5f);

        bar.SetProgress(current, maximum, 0.2f);
        // Enough frames for the 0.2 second glide to end.
        scene.Step(15);

        Assert.Equal(fill, bar.ProgressImage!.FillAmount, 4);
        Assert.Equal(text, barText.Content);
    }

    [Fact]
    public void A_bar_glides_on_real_time_and_a_new_progress_replaces_the_running_one()
    {
        Build(startFill: 0f);
        // With scaled time stopped, the bar can only move if it runs on real time.
        scene.Runtime.Time.TimeScale = 0f;

        bar.SetProgress(1f, 1f, 1f);
        scene.Step(30);
        // Partway through the one second glide; the range is wide so that the test does not depend
        // on the exact curve.
        Assert.InRange(bar.ProgressImage!.FillAmount, 0.2f, 0.8f);

        bar.SetProgress(1f, 4f, 0f);
        // Long enough for the first glide to have reached 1 if it were still running, so 0.25
        // shows that it was replaced.
        scene.Step(60);
        Assert.Equal(0.25f, bar.ProgressImage.FillAmount, 4);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void A_bar_starts_at_its_clamped_start_fill(float startFill, float shown)
    {
        Build(startFill);

        Assert.Equal(shown, bar.ProgressImage!.FillAmount);
    }

    [Fact]
    public void The_bars_refuse_to_wake_without_their_references()
    {
        // The condition fits the exceptions of both bars, which are broken together below.
        scene.Host.ExpectLoggedException(entry => entry.Exception is InvalidOperationException);
        Build(alter: () =>
        {
            bar.ProgressImage = null;
            cardBar.CardProgressFull = null;
        });

        var messages = scene.Log.Where(entry => entry.Exception is not null).Select(entry => entry.Exception!.Message).ToList();
        // Both messages must be in the log, so the failure of one bar does not keep the other from
        // waking. The quoted names are those of the objects that Build puts the bars on.
        Assert.Contains("MetaProgressBar 'Fill' requires a progress image.", messages);
        Assert.Contains("MetaCardProgressBar 'PieceBar' requires all its template references.", messages);
    }

    [Theory]
    [InlineData("no card", false, false)]
    [InlineData("locked", false, false)]
    [InlineData("maximum level", false, false)]
    [InlineData("one of four", true, false)]
    [InlineData("four of four", true, true)]
    [InlineData("six of four", true, true)]
    public void A_piece_bar_shows_only_for_an_unlocked_card_that_can_still_level_up(string situation, bool shown, bool full)
    {
        Build();
        // A level 2 card needs 4 pieces, and level 10 is the last level. The default arm stands
        // for "six of four", which fills to 1 although the text still reads 6/4.
        MetaCardView? card = situation switch
        {
            "no card" => null,
            "locked" => Card(2, 1, unlocked: false),
            "maximum level" => Card(10, 3),
            "one of four" => Card(2, 1),
            "four of four" => Card(2, 4),
            _ => Card(2, 6),
        };

        cardBar.Bind(card);
        scene.Step(15);

        Assert.Equal(shown, cardBar.GameObject.ActiveSelf);
        // For a hidden bar only its visibility matters, and there may be no card to compare with.
        if (shown)
        {
            Assert.Equal($"{card!.Pieces}/4", cardBar.ProgressText!.Content);
            Assert.Equal(full, cardBar.CardProgressFull!.ActiveSelf);
            Assert.Equal(Math.Min(1f, card.Pieces / 4f), bar.ProgressImage!.FillAmount, 4);
        }
    }

    /// <summary>
    /// The flags work separately: the first decides the sprite and whether the button can be
    /// pressed, the second only the colour of the price. An available button can therefore show a
    /// red price.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    public void A_price_button_is_pressable_when_available_and_white_when_its_price_can_be_paid(bool available, bool costAvailable, bool interactable, bool white)
    {
        Build();

        buy.SetAvailable(available, costAvailable);

        Assert.Equal(interactable, buy.Button!.Interactable);
        Assert.Same(available ? Active : Inactive, buy.Button.Image!.Sprite);
        Assert.Equal(white ? Color.FromFloats(1f, 1f, 1f, 1f) : Color.FromFloats(1f, 0f, 0f, 1f), buy.CostText!.Color);
    }

    /// <summary>
    /// All three conditions must meet: the button is available, the price cannot be paid, and
    /// offers are switched on. Each later row breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    public void The_ad_offer_shows_only_for_a_pressable_button_whose_price_cannot_be_paid(bool available, bool costAvailable, bool offerAds, bool shown)
    {
        Build();
        // Set before SetAvailable, which reads it to decide on the offer.
        buy.ShowAdButtonIfNoMoney = offerAds;

        buy.SetAvailable(available, costAvailable);

        Assert.Equal(shown, adButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With one flag, availability also stands for being able to pay. The offer therefore appears
    /// beside a button that cannot be pressed, the reverse of the form with two flags.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void With_one_flag_the_ad_offer_shows_when_the_button_is_not_available(bool available, bool offerAds, bool shown)
    {
        Build();
        buy.ShowAdButtonIfNoMoney = offerAds;

        buy.SetAvailable(available);

        Assert.Equal((shown, available), (adButton.GameObject.ActiveSelf, buy.Button!.Interactable));
        Assert.Equal(available ? Color.FromFloats(1f, 1f, 1f, 1f) : Color.FromFloats(1f, 0f, 0f, 1f), buy.CostText!.Color);
    }

    [Fact]
    public void Setting_a_price_button_up_replaces_its_listeners_and_decides_the_ad_offer()
    {
        Build();
        var calls = new List<string>();
        // These listeners are there to be removed: if Setup only added to them, "old" or "old ad"
        // would turn up in the calls.
        buy.Button!.OnClick.AddListener(() => calls.Add("old"));
        adButton.OnClick.AddListener(() => calls.Add("old ad"));

        buy.Setup(1500, () => calls.Add("buy"), () => calls.Add("ad"));
        buy.Button.OnClick.Invoke();
        // Adds nothing to the list: the old listener is gone, and the new ad callback does not run
        // from this click.
        adButton.OnClick.Invoke();

        Assert.Equal(["buy"], calls);
        Assert.Equal("1.5k", buy.CostText!.Content);
        Assert.False(adButton.GameObject.ActiveSelf);
        Assert.True(buy.ShowAdButtonIfNoMoney);
        Assert.Equal(2, buy.Button.OnClick.ListenerCount);

        // This overload also clears earlier listeners, as the click adds "plain" without a second
        // "buy", and it switches the ad offer off.
        buy.Setup(() => calls.Add("plain"));
        buy.Button.OnClick.Invoke();

        Assert.Equal(["buy", "plain"], calls);
        Assert.False(buy.ShowAdButtonIfNoMoney);
        buy.SetText("FREE");
        Assert.Equal("FREE", buy.CostText.Content);
    }

    private static MetaCardView Card(int level, int pieces, bool unlocked = true) =>
        DetailsPanelRig.Card(level: level, pieces: pieces, unlocked: unlocked);

    /// <summary>
    /// Sets the widget fields, so it must run before a test touches them. The alter action runs
    /// last in the load callback, when all references are assigned but nothing is awake yet, so it
    /// can take one away and provoke a failure on waking.
    /// </summary>
    private void Build(float startFill = 1f, Action? alter = null)
    {
        scene.LoadScene("Widgets", () =>
        {
            var canvas = RectTransform.Create("Canvas", null);
            canvas.GameObject.AddComponent<Canvas>();
            var pieceBar = UiBuilder.Place("PieceBar", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
            var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", pieceBar), Color.Green);
            fill.Type = ImageType.Filled;
            // The fill bar sits on the image's own object and the card bar on its parent, which is
            // why their errors name 'Fill' and 'PieceBar'.
            bar = fill.GameObject.AddComponent<MetaProgressBar>();
            bar.ProgressImage = fill;
            barText = UiBuilder.Write(UiBuilder.Fill("BarText", fill.RectTransform), string.Empty, 20f, Color.White);
            bar.ProgressText = barText;
            bar.StartFillAmount = startFill;
            cardBar = pieceBar.GameObject.AddComponent<MetaCardProgressBar>();
            // The card bar drives this same fill bar, so tests can read the card's progress from
            // the bar field.
            cardBar.ProgressBar = bar;
            cardBar.ProgressText = UiBuilder.Write(UiBuilder.Fill("Pieces", pieceBar), string.Empty, 20f, Color.White);
            cardBar.CardProgressFull = UiBuilder.Place("Full", pieceBar, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(40f, 40f)).GameObject;

            var price = UiBuilder.Place("Price", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(300f, 90f));
            UiBuilder.Paint(price, Color.White);
            buy = price.GameObject.AddComponent<BuyButton>();
            buy.Button = price.GameObject.AddComponent<Button>();
            buy.CostText = UiBuilder.Write(UiBuilder.Fill("Cost", price), string.Empty, 30f, Color.White);
            buy.ActiveSprite = Active;
            buy.InactiveSprite = Inactive;
            // Placed beside the price button, not under it, so each can be shown or hidden without
            // the other.
            var ad = UiBuilder.Place("Ad", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(300f, 90f));
            UiBuilder.Paint(ad, Color.White);
            adButton = ad.GameObject.AddComponent<Button>();
            buy.AdButton = adButton;
            alter?.Invoke();
        });
        scene.Step();
    }

    /// <summary>A picture that draws nothing; only its identity matters here.</summary>
    private sealed class FillShapeStub : IUiShape
    {
        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
        }
    }
}
