namespace Spree.Desktop.Rendering;

/// <summary>How canvas reference pixels (y up) land in the viewport (y down): the viewport point of reference (0, 0) and the scale.</summary>
public readonly record struct UiMap(float OriginX, float OriginY, float ScaleX, float ScaleY);
