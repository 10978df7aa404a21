using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// Placeholder sound manager: keeps the names of the effects asked for; clips and the
/// audio device come later. It lives across scene loads.
/// </summary>
public sealed class SoundManager : Component
{
    private static SoundManager? recorded;
    private readonly List<string> played = new();

    public bool isSoundOn = true;

    /// <summary>Effects kept before the oldest are dropped.</summary>
    public const int MAX_PLAYED = 1000;

    /// <summary>The surviving sound manager.</summary>
    public static SoundManager? instance => Singleton.Resolve(ref recorded);

    /// <summary>Names of the effects asked for, oldest first.</summary>
    public IReadOnlyList<string> playedSfx => played;

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public void playSFX(string sfxName)
    {
        if (played.Count >= MAX_PLAYED)
        {
            played.RemoveAt(0);
        }
        played.Add(sfxName);
    }
}
