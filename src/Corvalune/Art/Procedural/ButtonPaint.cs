using Corvalune.Engine.Core;

namespace Corvalune.Art.Procedural;

/// <summary>The colours of a raised button: its face, the gloss at its top, the lip under it and its rim light.</summary>
public readonly record struct ButtonPaint(Color face, Color light, Color lip, Color rim);
