using Korvane.Engine.Core;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>The card tile template: each copy carries a wired <see cref="Korvane.Meta.UI.MetaCardButtonView"/>.</summary>
public static class MetaCardTileBuilder
{
    public static ObjectTemplate CreateTemplate(SpriteCatalog sprites) => throw new NotImplementedException();
}
