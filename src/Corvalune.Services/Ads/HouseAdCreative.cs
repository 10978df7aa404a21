using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Services.Ads;

/// <summary>One house advertisement: what it promotes, its words, colours and picture.</summary>
public sealed record HouseAdCreative(
    string Subject,
    string Title,
    string Tagline,
    string CallToAction,
    Color Background,
    Color Accent,
    Func<Sprite> Picture);
