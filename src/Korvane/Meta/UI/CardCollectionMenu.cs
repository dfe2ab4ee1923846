using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>The card screen of one kind: the deck as a row of slots, the rest as a grid, and the focused card's details.</summary>
public sealed class CardCollectionMenu : Component
{
    public event Action<string, string>? CardReplaced;

    public event Action<string>? CardUpgraded;

    public MetaCardKind CardKind { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    public void Initialize() => throw new NotImplementedException();

    public void Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();

    public void Refresh()
    {
        CardReplaced?.Invoke(string.Empty, string.Empty);
        CardUpgraded?.Invoke(string.Empty);
        throw new NotImplementedException();
    }
}
