namespace Corvalune.Art.Procedural;

/// <summary>The surface a drawn planet body has.</summary>
public enum BodyKind
{
    /// <summary>Swirls of violet gas with bright filaments.</summary>
    Nebula,

    /// <summary>A snowball with dark pine-green land peeking through.</summary>
    Snowy,

    /// <summary>Grey rock with dark plains and craters.</summary>
    Cratered,

    /// <summary>Rust-red dust with darker highlands and a polar cap.</summary>
    Dusty,

    /// <summary>A gas giant in warm bands.</summary>
    Banded,

    /// <summary>Deep blue with white streak clouds and a dark spot.</summary>
    Icy,

    /// <summary>A spiral galaxy seen at a slant (no solid surface; light only).</summary>
    Spiral,
}
