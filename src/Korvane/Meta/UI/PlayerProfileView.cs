using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI;

/// <summary>A player's name and trophy count, for the menu and both sides of the find-opponent screen.</summary>
public sealed class PlayerProfileView : Component
{
    private Texts? texts;

    /// <summary>Scene reference.</summary>
    public Text? PlayerNameText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? TrophyCountText { get; set; }

    public void Bind(string playerName, int trophies)
    {
        if (string.IsNullOrWhiteSpace(playerName))
        {
            throw new ArgumentException("Player name is required.", nameof(playerName));
        }

        if (trophies < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(trophies), trophies, "Trophy count cannot be negative.");
        }

        var shown = Require();
        shown.PlayerName.Content = playerName;
        shown.TrophyCount.Content = trophies.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake() => Require();

    // A profile under an inactive screen is bound before it ever woke, so binding checks too.
    private Texts Require()
    {
        if (texts is { } checkedTexts)
        {
            return checkedTexts;
        }

        if (PlayerNameText is not { } name || TrophyCountText is not { } trophies)
        {
            throw new InvalidOperationException("PlayerProfileView '" + Name + "' requires player name and trophy count text references.");
        }

        texts = new Texts(name, trophies);
        return texts;
    }

    /// <summary>The texts checked when the view woke.</summary>
    private sealed record Texts(Text PlayerName, Text TrophyCount);
}
