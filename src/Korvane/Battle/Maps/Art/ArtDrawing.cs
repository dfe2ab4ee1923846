namespace Korvane.Battle.Maps.Art;

/// <summary>One picture's drawing in its own design units.</summary>
internal delegate void ArtDrawing(in ArtPen pen);
