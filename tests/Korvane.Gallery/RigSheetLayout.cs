namespace Korvane.Gallery;

/// <summary>
/// The grid of the rig picture: a header band, a label column, then one row per rig and one
/// column per pose and side (the five poses in blue, then the five in red). Cells keep a flat
/// <see cref="CellBackground"/> and clip what is drawn in them, so a cell's ink is its rig's.
/// </summary>
public static class RigSheetLayout
{
    public const string FileName = "rigs.png";

    public const int LabelWidth = 172;
    public const int HeaderHeight = 52;
    public const int CellWidth = 158;
    public const int CellHeight = 118;

    /// <summary>Gap between neighbouring cells (the sheet's background shows through it).</summary>
    public const int Gap = 2;

    // Soldiers first, then the vehicles and flyers; rigs not named here follow by name.
    private static readonly string[] PreferredOrder =
    {
        "rifleman_skeleton", "sniper_skeleton", "officer_skeleton", "flamethrower_skeleton", "machinegunner_skeleton", "grenadier_skeleton",
        "melee_skeleton", "tank_skeleton", "machinegun_drone_skeleton", "bomb_drone_skeleton", "bomb_airplane_skeleton", "zeppelin_skeleton",
    };

    public static readonly string[] Poses = { "idle", "run", "aim", "attack", "death" };

    public static readonly string[] Sides = { "blue", "red" };

    public static int Columns => Poses.Length * Sides.Length;

    /// <summary>The flat colour inside every cell, as RGB.</summary>
    public static (byte R, byte G, byte B) CellBackground => (214, 205, 180);

    public static int Width => LabelWidth + (Columns * (CellWidth + Gap));

    public static int Height(int rigs) => HeaderHeight + (rigs * (CellHeight + Gap));

    /// <summary>The rigs in the order of the sheet's rows.</summary>
    public static List<string> Order(IEnumerable<string> rigNames) =>
        rigNames
            .OrderBy(name => Array.IndexOf(PreferredOrder, name) is var i and >= 0 ? i : PreferredOrder.Length)
            .ThenBy(name => name, StringComparer.Ordinal)
            .ToList();

    /// <summary>The pose and side of a column.</summary>
    public static (string Pose, string Side) Column(int column) => (Poses[column % Poses.Length], Sides[column / Poses.Length]);

    /// <summary>A cell's pixels: left, top, width, height.</summary>
    public static (int X, int Y, int Width, int Height) Cell(int row, int column) =>
        (LabelWidth + (column * (CellWidth + Gap)), HeaderHeight + (row * (CellHeight + Gap)), CellWidth, CellHeight);
}
