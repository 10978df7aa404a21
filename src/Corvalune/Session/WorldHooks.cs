using Corvalune.Shop;
using Corvalune.Ui;

namespace Corvalune.Session;

/// <summary>
/// The hooks the host and the overlay wire at start-up, one set per world (reached through
/// the class-level names: <c>UIManager.openUrl</c>, <c>Vibration.isVibrationOn</c> and the rest).
/// </summary>
internal sealed class WorldHooks
{
    public Action<string>? openUrl;
    public Func<IReadOnlyList<ThemeUnlockRule>>? themeRules;
    public Action? debugPanelToggle;
    public Action? onRoadFinished;
    public Action<string> onUnlockToast = AchievementManager.DefaultToast;
    public Func<bool>? isVibrationOn;
}
