using System.Collections;
using Corvalune.Engine.Core;
using Corvalune.Ui;

namespace Corvalune.Session;

// Get ready: after a pause, a revive or a full-screen advertisement the run stands still for
// a short count-in before it moves again. Game time is stopped meanwhile, so the run's own
// timers (a revive's protection, the speed effect) begin only when the avatar moves.
public sealed partial class GameManager
{
    /// <summary>Real seconds of the count-in: three beats, "3", "2", "1".</summary>
    public const float COUNT_IN_SECONDS = 1.5f;

    private const int COUNT_IN_BEATS = 3;

    private Sequence? countInSequence;
    private float countInResumeScale = 1f;
    private bool countInAtStart;

    /// <summary>True while a count-in holds the run.</summary>
    public bool isCountingIn { get; private set; }

    public override void Awake() => world.suspendedChanged += onWorldSuspended;

    public override void OnDestroy() => world.suspendedChanged -= onWorldSuspended;

    /// <summary>Holds the run still and counts it in; it moves again at the time scale it had (1 from a pause).</summary>
    public void countIn()
    {
        float scale = world.time.timeScale;
        cancelCountIn();
        countInResumeScale = scale > 0 ? scale : 1f;
        isCountingIn = true;
        world.time.timeScale = 0;
        countInSequence = StartSequence(countInSteps());
    }

    /// <summary>Ends a count-in without letting the run go on (the run was paused again).</summary>
    public void cancelCountIn()
    {
        if (countInSequence != null)
        {
            StopSequence(countInSequence);
            countInSequence = null;
        }
        if (isCountingIn)
        {
            isCountingIn = false;
            UIManager.instance?.hideCountIn();
        }
    }

    private IEnumerator countInSteps()
    {
        for (int beat = COUNT_IN_BEATS; beat >= 1; beat--)
        {
            UIManager.instance?.showCountIn(beat);
            yield return new WaitForSecondsRealtime(COUNT_IN_SECONDS / COUNT_IN_BEATS);
        }
        UIManager.instance?.hideCountIn();
        isCountingIn = false;
        countInSequence = null;
        world.time.timeScale = countInResumeScale;
    }

    // A run the advertisement covered comes back through a count-in; a retried run that was
    // waiting under the advertisement gets one as it starts.
    private void onWorldSuspended(bool suspended)
    {
        if (suspended || !isAlive)
        {
            return;
        }
        if (didStartGame && isPlaying)
        {
            countIn();
        }
        else if (!didStartGame && IS_RETRY)
        {
            countInAtStart = true;
        }
    }

    private void countInIfStartedUnderAnAd()
    {
        if (countInAtStart)
        {
            countInAtStart = false;
            countIn();
        }
    }
}
