using System.Collections;
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Session;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    public void updateCoin(int num)
    {
        setText(coinText, number(num));
    }

    /// <summary>For the caller to run (once): after <paramref name="waitTime"/> seconds of game time the coin counter shows <paramref name="num"/>.</summary>
    public IEnumerator updateCoin(int num, float waitTime) => HudDelay.Rent(this, HudDelay.Kind.CoinCounter, num, default, waitTime);

    public void updateLife(int num)
    {
        setText(lifeText, number(num));
    }

    /// <summary>For the caller to run (once): after <paramref name="waitTime"/> seconds of game time the life counter shows <paramref name="num"/>.</summary>
    public IEnumerator updateLife(int num, float waitTime) => HudDelay.Rent(this, HudDelay.Kind.LifeCounter, num, default, waitTime);

    public void updateScore(int score)
    {
        setText(scoreText, number(score));
    }

    public void showBestScoreCrown() => setActive(bestScoreCrown, true);

    public void showRecordBestScore(int score)
    {
        setText(smallBestScoreText, number(score));
        setActive(smallBestScore, true);
        setActive(smallBestScoreCrown, true);
    }

    /// <summary>The skill panel is never shown.</summary>
    public void updateSkillPanelActive(bool active)
    {
    }

    public void updateProgressPanelActive(bool active) => setActive(progressPanel, active);

    public void updateProgressBar(float progress)
    {
        if (progressBar != null)
        {
            progressBar.value = progress;
        }
    }

    public void updateProgressBarStart(int start)
    {
        setText(startPointText, RoadText(start));
    }

    public void updateProgressBarEnd(int end)
    {
        setText(endPointText, RoadText(end));
    }

    public void updateTrack(int track) => setText(trackText, RoadTitle(track));

    // A road's start shows its number three times: made once, not at every start.
    private const int NamedRoads = 256;
    private static readonly string[] RoadTexts = RoadNames("Road ");
    private static readonly string[] RoadTitles = RoadNames("ROAD ");

    /// <summary>"Road 3", as the progress bar's ends name a road.</summary>
    public static string RoadText(int road) => road >= 0 && road < NamedRoads ? RoadTexts[road] : "Road " + number(road);

    /// <summary>"ROAD 3", as a road's title and the track counter name it.</summary>
    public static string RoadTitle(int road) => road >= 0 && road < NamedRoads ? RoadTitles[road] : "ROAD " + number(road);

    private static string[] RoadNames(string prefix)
    {
        var names = new string[NamedRoads];
        for (int i = 0; i < NamedRoads; i++)
        {
            names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return names;
    }

    public void updateComboActive(bool active) => setActive(comboText?.gameObject, active);

    /// <summary>Shows the session's combo when the argument is positive, else clears the text.</summary>
    public void updateCombo(int combo)
        => setText(comboText, combo > 0 ? comboLine(GameManager.instance?.combo ?? combo) : "");

    public void showGainScoreEffect(int score, bool withComboScore, Vector3 pos)
    {
        string text = plusText(score);
        effectShown?.Invoke(new HudEffect(HudEffectKind.GainScore, text, pos, withComboScore));
        var effect = placeEffect(AssetPaths.Ui.GainScoreEffectText, pos);
        if (effect == null)
        {
            return;
        }
        setText(firstChildText(effect), text);
        effect.GetComponent<Animator>()?.Play(withComboScore ? UiAnimations.GainScoreComboEffectText : UiAnimations.GainScoreEffectText);
    }

    public void showGainScoreMultiEffect(int rowCombo, Vector3 pos)
    {
        string text = rowCombo == 2 ? "DOUBLE!" : "";
        effectShown?.Invoke(new HudEffect(HudEffectKind.MultiScore, text, pos));
        var effect = placeEffect(AssetPaths.Ui.GainScoreEffectText, pos);
        if (effect == null)
        {
            return;
        }
        setText(firstChildText(effect), text);
        effect.GetComponent<Animator>()?.Play(UiAnimations.GainScoreMultiEffectText);
    }

    public void showMissScoreEffect(Vector3 pos)
    {
        effectShown?.Invoke(new HudEffect(HudEffectKind.MissScore, "", pos));
        placeEffect(AssetPaths.Ui.MissScoreEffectText, pos);
    }

    /// <summary>For the caller to run (once): a flying coin appears at <paramref name="pos"/> after <paramref name="waitTime"/> seconds and heads for the coin counter.</summary>
    public IEnumerator ShowCoinEffect(Vector3 pos, float waitTime) => HudDelay.Rent(this, HudDelay.Kind.FlyingCoin, 0, pos, waitTime);

    /// <summary>For the caller to run (once): a flying life appears at <paramref name="pos"/> after <paramref name="waitTime"/> seconds and heads for the life counter.</summary>
    public IEnumerator ShowLifeEffect(Vector3 pos, float waitTime) => HudDelay.Rent(this, HudDelay.Kind.FlyingLife, 0, pos, waitTime);

    public void showHonourText(string text)
    {
        setText(honourText, text);
        effectShown?.Invoke(new HudEffect(HudEffectKind.HonourText, text, honourText?.transform.position ?? Vector3.Zero));
        play(honourText, UiAnimations.HonourTextShow);
    }

    public void showRoadTitleText(string text)
    {
        setText(roadTitleText, text);
        play(roadTitleText, UiAnimations.RoadTitleText);
    }

    public void showUseLifeText()
    {
        play(useLifeText, UiAnimations.UseLifeText);
    }

    /// <summary>Ends every score pop-up and the praise at once: nothing of the run plays over a death.</summary>
    public void hideRunEffects()
    {
        foreach (var kept in scorePopUps.Values)
        {
            foreach (var effect in kept)
            {
                if (!effect.isDestroyed && effect.isShowing)
                {
                    effect.Hide();
                }
            }
        }
        if (honourText != null)
        {
            honourText.GetComponent<Animator>()?.Stop();
            honourText.color = honourText.color.WithAlpha(0f);
        }
    }

    private static void setText(UiText? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private static void play(UiText? label, string state) => label?.GetComponent<Animator>()?.Play(state);

    private static UiText? firstChildText(SceneObject o)
        => o.transform.childCount > 0 ? o.transform.GetChild(0).gameObject.GetComponent<UiText>() : null;

    /// <summary>Reference pixels from the avatar's centre down to a pop-up's: under the items level with the avatar.</summary>
    public const float PopUpDrop = 210f;

    /// <summary>
    /// Where a pop-up of <paramref name="size"/> (reference pixels) asked for at the screen
    /// position <paramref name="pos"/> shows: under it, below the road the avatar is about to
    /// meet, and pulled in from the window's edges so it is never cut.
    /// </summary>
    public Vector3 popUpPosition(Vector3 pos, Vector2 size)
    {
        float scale = GetComponent<Canvas>()?.scaleFactor ?? 1f;
        float halfW = size.X * scale / 2;
        float halfH = size.Y * scale / 2;
        float width = world.input.screenWidth;
        float x = width > 2 * halfW ? Math.Clamp(pos.X, halfW, width - halfW) : width / 2;
        float y = MathF.Max(pos.Y - (PopUpDrop * scale), halfH + (UiAnimations.PopUpDrift * scale));
        return new Vector3(x, y, pos.Z);
    }

    /// <summary>The screen rectangle a pop-up shown for <paramref name="pos"/> covers while it plays, sinking by <paramref name="drift"/>.</summary>
    public Rect popUpZone(Vector3 pos, Vector2 size, float drift)
    {
        float scale = GetComponent<Canvas>()?.scaleFactor ?? 1f;
        var at = popUpPosition(pos, size);
        float w = size.X * scale;
        float h = size.Y * scale;
        float d = drift * scale;
        return new Rect(at.X - (w / 2), at.Y - (h / 2) - d, w, h + d);
    }

    // A pop-up keeps its screen position under the effect layer, then goes where it was asked.
    // Pop-ups that can show at once in play, made hidden with the screen: the scene is rebuilt
    // after every run, and a pop-up made while scoring is a frame that allocates.
    private const int GAIN_POP_UPS_AHEAD = 4;
    private const int MISS_POP_UPS_AHEAD = 2;

    /// <summary>Makes the score pop-ups ahead, hidden, to be shown by the first scores of the run.</summary>
    public void prepareScorePopUps()
    {
        prepareScorePopUps(AssetPaths.Ui.GainScoreEffectText, GAIN_POP_UPS_AHEAD);
        prepareScorePopUps(AssetPaths.Ui.MissScoreEffectText, MISS_POP_UPS_AHEAD);
    }

    private void prepareScorePopUps(string prefabPath, int count)
    {
        // All placed first (a shown one is not reused), then all hidden.
        for (int i = 0; i < count; i++)
        {
            placeEffect(prefabPath, Vector3.Zero);
        }
        if (scorePopUps.TryGetValue(prefabPath, out var kept))
        {
            foreach (var effect in kept)
            {
                effect.Hide();
            }
        }
    }

    private SceneObject? placeEffect(string prefabPath, Vector3 pos)
    {
        pos = popUpPosition(pos, (prefabPath == AssetPaths.Ui.MissScoreEffectText ? UiAnimations.MissTextSize : UiAnimations.GainScoreTextSize * UiAnimations.PopUpMaxScale));
        if (gameEffectPanel == null)
        {
            return null;
        }
        if (!scorePopUps.TryGetValue(prefabPath, out var kept))
        {
            kept = new List<TextEffect>();
            scorePopUps[prefabPath] = kept;
        }
        // A pop-up that has hidden itself is shown again rather than a new one made.
        kept.RemoveAll(static e => e.isDestroyed);
        foreach (var hidden in kept)
        {
            if (!hidden.isShowing)
            {
                hidden.Replay();
                hidden.transform.SetAsLastSibling();
                hidden.transform.position = pos;
                return hidden.gameObject;
            }
        }
        var prefab = world.assets.Load<Prefab>(prefabPath);
        if (prefab == null)
        {
            return null;
        }
        var effect = world.Instantiate(prefab);
        effect.transform.SetParent(gameEffectPanel.transform, true);
        // Keeping its place must not keep its size: made outside the scaled canvas, it would
        // show at reference size in window pixels (twice too big in a 540 x 960 window).
        effect.transform.localScale = Vector3.One;
        effect.transform.position = pos;
        var text = effect.GetComponent<TextEffect>();
        if (text != null && text.enableAutoDestroy)
        {
            text.keepForReuse = true;
            kept.Add(text);
        }
        return effect;
    }

    private static string plusText(int score) => NumberText.Plus.Of(score);

    private void flyIcon(string prefabPath, string? name, Vector3 pos, SceneObject? target, HudEffectKind kind)
    {
        if (topEffectPanel == null)
        {
            effectShown?.Invoke(new HudEffect(kind, "", pos));
            return;
        }
        // An icon that arrived waits, hidden, to fly again: a coin row must not make and drop objects.
        var idle = kind == HudEffectKind.FlyingLife ? idleLifeIcons : idleCoinIcons;
        FlyingCollectItem? item = null;
        while (item == null && idle.Count > 0)
        {
            var parked = idle.Pop();
            if (!parked.isDestroyed && parked.gameObject.isAlive)
            {
                item = parked;
            }
        }
        SceneObject icon;
        if (item != null)
        {
            icon = item.gameObject;
            icon.transform.SetParent(topEffectPanel.transform, true);
            icon.SetActive(true);
        }
        else
        {
            var prefab = world.assets.Load<Prefab>(prefabPath);
            if (prefab == null)
            {
                effectShown?.Invoke(new HudEffect(kind, "", pos));
                return;
            }
            icon = world.Instantiate(prefab);
            if (name != null)
            {
                icon.name = name;
            }
            icon.transform.SetParent(topEffectPanel.transform, true);
        }
        icon.transform.position = pos;
        // Successive icons alternate full and narrow width, which reads as spinning.
        float width = flipCoin ? 0.3f : 0.7f;
        flipCoin = !flipCoin;
        effectShown?.Invoke(new HudEffect(kind, "", pos, width: width));
        icon.transform.localScale = new Vector3(width, 0.7f, 0.7f);
        icon.GetComponent<UiImage>()?.SetNativeSize();
        item ??= icon.AddComponent<FlyingCollectItem>();
        item.target = target;
        item.arrived = kind == HudEffectKind.FlyingLife ? parkLifeIcon : parkCoinIcon;
    }

    internal readonly RoutinePool<HudDelay> hudDelays = new(static () => new HudDelay());

    internal void flyCoin(Vector3 pos) => flyIcon(AssetPaths.Ui.FlyingCoin, "FlyingCoin", pos, coinIcon, HudEffectKind.FlyingCoin);

    internal void flyLife(Vector3 pos) => flyIcon(AssetPaths.Ui.FlyingLife, null, pos, lifeIcon, HudEffectKind.FlyingLife);

    private readonly Stack<FlyingCollectItem> idleCoinIcons = new();
    private readonly Stack<FlyingCollectItem> idleLifeIcons = new();
    private Action<FlyingCollectItem>? parkCoinIconCall;
    private Action<FlyingCollectItem>? parkLifeIconCall;
    private SceneObject? iconRest;

    private Action<FlyingCollectItem> parkCoinIcon => parkCoinIconCall ??= icon => parkIcon(icon, idleCoinIcons);

    private Action<FlyingCollectItem> parkLifeIcon => parkLifeIconCall ??= icon => parkIcon(icon, idleLifeIcons);

    // Out of the effect layer and hidden, until the next icon of its kind flies.
    private void parkIcon(FlyingCollectItem icon, Stack<FlyingCollectItem> idle)
    {
        if (isDestroyed)
        {
            Destroy(icon.gameObject);
            return;
        }
        if (iconRest == null || !iconRest.isAlive)
        {
            iconRest = new SceneObject("FlyingIconRest", world);
            iconRest.SetActive(false);
            iconRest.transform.SetParent(transform, false);
        }
        icon.gameObject.SetActive(false);
        icon.transform.SetParent(iconRest.transform, false);
        idle.Push(icon);
    }
}
