using System.Collections;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;

namespace Corvalune.Ui;

/// <summary>
/// The full-screen cover shown while the scene builds: after a wait it turns opaque black
/// and fades to clear in game time, then hides itself. It can also show the version line.
/// </summary>
public sealed class LaunchScreen : Component
{
    public bool fadeOutStartEnable;
    public float fadeOutDuration;
    public float fadeOutWaitTime;
    public bool versionEnable;
    public UiText? versionText;
    public UiImage? launchImage;

    /// <summary>"V", the version, "(", the version code and ")" without spaces: V1.0.7(17).</summary>
    public static string VersionLine(string version, int versionCode) => "V" + version + "(" + versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    public override void Start()
    {
        launchImage = GetComponent<UiImage>();
        if (fadeOutStartEnable)
        {
            StartSequence(FadeOut(fadeOutDuration, fadeOutWaitTime));
        }
        if (versionText is { isDestroyed: false })
        {
            if (versionEnable)
            {
                versionText.text = VersionLine(Config.APP_VERSION, NativeAppVersion.GetVersionCode());
            }
            versionText.gameObject.SetActive(versionEnable);
        }
    }

    public IEnumerator FadeOut(float time, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        var image = launchImage;
        if (image is null)
        {
            yield break;
        }
        image.color = new Color(0f, 0f, 0f, 1f);
        while (image.color.a > 0f)
        {
            // A zero duration clears at once rather than dividing by it.
            float a = time > 0f ? image.color.a - (world.time.deltaTime / time) : 0f;
            image.color = new Color(0f, 0f, 0f, a);
            yield return null;
        }
        image.gameObject.SetActive(false);
    }
}
