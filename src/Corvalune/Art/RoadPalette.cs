using Corvalune.Engine.Core;

namespace Corvalune.Art;

/// <summary>A road top's colours: the dark surface (two tones), the glowing edges and the skin's pattern.</summary>
public readonly record struct RoadPalette(Color baseDark, Color baseLight, Color accent, Color pattern);
