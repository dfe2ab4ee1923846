using System.Text.Json.Serialization;

namespace Korvane.Engine.Assets;

/// <summary>
/// A configuration asset read from one JSON file under the content folder. Assets are read-only
/// once loaded: subclasses keep their values in private <see cref="JsonIncludeAttribute"/> fields
/// behind read-only accessors, with defaults set in the parameterless constructor.
/// </summary>
public abstract class Asset
{
    /// <summary>The file name without its extension; set by <see cref="AssetDatabase"/>.</summary>
    [JsonIgnore]
    public string Name { get; internal set; } = string.Empty;

    /// <summary>
    /// Called once every asset is read and every reference resolved; throws with a message of its
    /// own when the values cannot work together. Does nothing by default.
    /// </summary>
    public virtual void Validate()
    {
    }

    /// <summary>
    /// The checks the game would otherwise make only when it first uses the asset (a deployment,
    /// the start of a battle, a unit's view starting), run when a whole content folder loads and
    /// only once this asset and the assets it names passed <see cref="Validate"/>. A load of a few
    /// assets (<see cref="ContentScope.Subset"/>) leaves them out, so a test fixture can hold just
    /// what it exercises. Does nothing by default.
    /// </summary>
    public virtual void ValidateBeforeUse()
    {
    }

    /// <summary>
    /// The first-use checks that read assets the game pairs with this one by name rather than assets
    /// this one names (a deck against the energy and the maps it is dealt on). Runs in a complete
    /// load once every asset passed the other checks, so each lookup in <paramref name="content"/>
    /// finds a valid asset. Does nothing by default.
    /// </summary>
    public virtual void ValidateBeforeUse(AssetDatabase content)
    {
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
