using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI;

/// <summary>A main-menu button with a badge counting what waits behind it.</summary>
public sealed class MenuButtonView : Component
{
    private Parts? parts;

    /// <summary>Scene reference: the button itself.</summary>
    public Button? Button { get; set; }

    /// <summary>Scene reference: the badge, hidden while there is nothing to count.</summary>
    public GameObject? NotificationHolder { get; set; }

    /// <summary>Scene reference: the number on the badge.</summary>
    public Text? NotificationCounter { get; set; }

    public void SetNotificationCount(int count)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Notification count cannot be negative.");
        }

        var badge = Require();
        badge.Counter.Content = count == 0 ? string.Empty : count.ToString(CultureInfo.InvariantCulture);
        badge.Holder.SetActive(count != 0);
    }

    protected override void Awake()
    {
        Require();
        SetNotificationCount(0);
    }

    // A button under an inactive menu may be counted before it ever woke, so counting checks too.
    private Parts Require()
    {
        if (parts is { } checkedParts)
        {
            return checkedParts;
        }

        if (Button is null || NotificationHolder is not { } holder || NotificationCounter is not { } counter)
        {
            throw new InvalidOperationException("MenuButtonView '" + Name + "' requires all its template references.");
        }

        parts = new Parts(holder, counter);
        return parts;
    }

    /// <summary>The badge's references checked when the view woke.</summary>
    private sealed record Parts(GameObject Holder, Text Counter);
}
