/*
 * Checks a single card tile: how binding sets its content and callback, how the empty, focused and
 * shaking states interact, and which references it needs when it wakes. Some tests take tiles from
 * an opened menu, while others make a loose one through the Build helper, which can remove a
 * reference before the tile wakes. Errors raised on waking do not reach the caller; they land in
 * the scene's log and are read there through LoggedMessages. The last test applies the same idea
 * to the scrolling grid.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Scenes.Menu;

namespace Korvane.Tests.Meta.UI.Collection;

public sealed class MetaCardButtonViewTests
{
    [Fact]
    public void A_template_copy_is_a_wired_tile_that_calls_back_with_itself_and_does_nothing_without_a_callback()
    {
        using var rig = new CollectionRig().Open();
        var template = MetaCardTileBuilder.CreateTemplate(GameContent.Current.Sprites);
        var tile = template.Instantiate(rig.Menu.Transform).RequireComponent<MetaCardButtonView>();
        var card = rig.Cards.GetCard("rifleman");
        var clicks = new List<MetaCardButtonView>();

        // Bind replaces the earlier callback and does not add to it: the first press records the
        // tile, and after rebinding with null the second records nothing, so one entry remains.
        tile.Bind(card, MetaCardLocation.Reward, 3, clicks.Add);
        tile.ClickButton.OnClick.Invoke();
        tile.Bind(card, MetaCardLocation.Reward, 3, null);
        tile.ClickButton.OnClick.Invoke();

        Assert.Equal(new[] { tile }, clicks);
        Assert.Equal((MetaCardLocation.Reward, 3, "Rifleman"), (tile.Location, tile.SlotIndex, tile.TitleText!.Content));
        // Copying must point the tile's references at its own children. With a shared Outline,
        // highlighting a copy would light up the template.
        Assert.NotSame(template.Inert.RequireComponent<MetaCardButtonView>().Outline, tile.Outline);
        Assert.Empty(rig.LoggedMessages);
    }

    [Fact]
    public void An_empty_slot_is_dim_unpressable_and_never_shakes_or_outlines()
    {
        using var rig = new CollectionRig(kind: Korvane.Meta.Cards.MetaCardKind.Skill).Open();
        // The starting skill deck fills one of two slots, so index 1 is empty. Both calls that
        // follow must leave it unchanged.
        var empty = rig.Menu.SelectedViews[1];

        empty.SetReplacementTarget(true);
        empty.SetFocused(true);

        Assert.Null(empty.Card);
        Assert.Equal((false, false, false), (empty.IsShaking, empty.Outline!.ActiveSelf, empty.ClickButton.Interactable));
        Assert.Equal((false, false, false), (empty.BottomHolder!.ActiveSelf, empty.LockCover!.ActiveSelf, empty.ProgressBar!.GameObject.ActiveSelf));
        Assert.Same(empty.EmptySprite, empty.CardImage!.Sprite);
        Assert.Equal(string.Empty, empty.CostText!.Content);
    }

    [Fact]
    public void A_shaking_tile_keeps_its_outline_whatever_the_focus_and_rebinding_stops_the_shake_upright()
    {
        using var rig = new CollectionRig().Open();
        var tile = rig.Menu.SelectedViews[0];

        tile.SetReplacementTarget(true);
        // Repeating the request is deliberate: a tile that is already shaking must carry on as
        // before.
        tile.SetReplacementTarget(true);
        rig.Scene.Step(3);
        tile.SetFocused(false);
        Assert.True(tile.Outline!.ActiveSelf);
        var angle = tile.Transform.LocalEulerAngles.Z;
        // The lower bound proves the tile has really turned after three steps, and the small
        // margin above ShakeAngle absorbs floating-point error.
        Assert.InRange(angle, 0.01f, MetaCardButtonView.ShakeAngle + 0.001f);

        // Rebinding even the same card resets shake, outline and rotation together. Focus works
        // normally again afterwards, so no trace of the replacement state may remain.
        tile.Bind(tile.Card!, MetaCardLocation.Selected, 0, null);

        Assert.Equal((false, false, Vector3.Zero), (tile.IsShaking, tile.Outline.ActiveSelf, tile.Transform.LocalEulerAngles));
        tile.SetFocused(true);
        Assert.True(tile.Outline.ActiveSelf);
    }

    /// <summary>
    /// Every name here has a case in the switch below that clears one reference. The title is not
    /// listed because a tile may lack it, as a separate test shows.
    /// </summary>
    public static TheoryData<string> TileReferences => new() { "button", "image", "cost", "level", "unlock", "progress", "bottom", "coin", "outline", "lock", "group", "empty" };

    [Theory]
    [MemberData(nameof(TileReferences))]
    public void A_tile_without_one_of_its_references_says_so_when_it_wakes(string omit)
    {
        using var rig = new CollectionRig();
        // The expectation has to be registered before the build, since the tile wakes and fails
        // during it.
        rig.Scene.Host.ExpectLoggedException(entry => entry.Exception is InvalidOperationException);
        var tile = Build(rig, view =>
        {
            switch (omit)
            {
                case "button": view.Button = null; break;
                case "image": view.CardImage = null; break;
                case "cost": view.CostText = null; break;
                case "level": view.LevelText = null; break;
                case "unlock": view.UnlockText = null; break;
                case "progress": view.ProgressBar = null; break;
                case "bottom": view.BottomHolder = null; break;
                case "coin": view.CoinIcon = null; break;
                case "outline": view.Outline = null; break;
                case "lock": view.LockCover = null; break;
                case "group": view.CanvasGroup = null; break;
                case "empty": view.EmptySprite = null; break;
                default: throw new ArgumentOutOfRangeException(nameof(omit), omit, null);
            }
        });

        Assert.Contains("MetaCardButtonView '" + tile.Name + "' requires all its template references.", rig.LoggedMessages);
    }

    [Fact]
    public void A_tile_may_go_without_a_title()
    {
        using var rig = new CollectionRig();
        var tile = Build(rig, view => view.TitleText = null);

        tile.Bind(rig.Cards.GetCard("tank"), MetaCardLocation.Collection, 0, null);

        // The level text is written although there is no title to fill, so Bind gets past the
        // missing reference and finishes its work.
        Assert.Equal("Lv.1", tile.LevelText!.Content);
        Assert.Empty(rig.LoggedMessages);
    }

    [Fact]
    public void A_grid_without_an_explicit_content_root_says_so_when_it_wakes()
    {
        using var rig = new CollectionRig();
        rig.Scene.Host.ExpectLoggedException(entry => entry.Exception is InvalidOperationException);
        // Adding the component by hand leaves its content root unset. The object's name, Grid, is
        // what the message quotes.
        MenuWidgetBuilder.Build(rig.Scene.Runtime, canvas =>
        {
            var rect = UiBuilder.Place("Grid", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            return rect.GameObject.AddComponent<CardCollectionScrollViewView>();
        });

        Assert.Contains("CardCollectionScrollViewView 'Grid' requires an explicitly assigned content root.", rig.LoggedMessages);
    }

    /// <summary>
    /// Builds a tile under a fresh canvas and applies the alteration inside the same callback, so
    /// the check on waking already sees the missing reference. Callers get the tile back even when
    /// that check fails, which lets them compare its name with the log.
    /// </summary>
    private static MetaCardButtonView Build(CollectionRig rig, Action<MetaCardButtonView> alter) =>
        MenuWidgetBuilder.Build(rig.Scene.Runtime, canvas =>
        {
            var view = MetaCardTileBuilder.Build(GameContent.Current.Sprites.Get(Korvane.Battle.UI.TrenchCanvasSprites.LockedName), MetaCardTileBuilder.CreateEmptySprite());
            view.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            alter(view);
            return view;
        });
}
