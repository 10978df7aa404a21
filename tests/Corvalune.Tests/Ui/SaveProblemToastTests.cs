using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Tests.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class SaveProblemToastTests
{
    [Fact]
    public void The_player_is_told_once_per_launch_when_the_store_cannot_save_even_across_a_reload()
    {
        var store = new FailingStore();
        using var rig = new MainSceneRig(wrapStore: s => store.Over(s));
        rig.ReachLobby();
        rig.Step(30);
        Assert.Empty(Toasts(rig));

        store.problem = "the disk is full";
        var seen = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            rig.Step();
            seen.AddRange(Toasts(rig).Where(t => seen.Count == 0 || seen[^1] != t));
            if (i == 200)
            {
                // A retry reloads the main scene, toasts and all: the player was told already.
                rig.world.scenes.LoadSceneImmediate(MainScene.NAME);
            }
        }

        Assert.Equal(new[] { SaveProblemToast.TEXT + "the disk is full" }, seen);
    }

    private static List<string> Toasts(MainSceneRig rig) => rig.world.FindObjectsOfType<UiText>()
        .Where(t => t.gameObject.transform.parent?.name == ToastManager.ToastPanelName && !t.gameObject.isDestroyed && t.text.StartsWith(SaveProblemToast.TEXT, StringComparison.Ordinal))
        .Select(t => t.text)
        .ToList();

    private sealed class FailingStore : IKeyValueStore, ISaveStatus
    {
        private IKeyValueStore inner = new InMemoryKeyValueStore();

        public volatile string? problem;

        public string? saveProblem => problem;

        public FailingStore Over(IKeyValueStore store)
        {
            inner = store;
            return this;
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public bool HasKey(string key) => inner.HasKey(key);

        public IReadOnlyList<KeyValueEntry> AllEntries() => inner.AllEntries();
    }
}
