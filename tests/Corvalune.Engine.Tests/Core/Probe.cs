/*
 * Appends a label.Event entry for each callback, while Start also launches an endless sequence
 * that logs whenever it is resumed.
 */
using System.Collections;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Shared only once a test assigns the same list to several probes; the label then tells their
    /// entries apart.
    /// </summary>
    public List<string> log = new();
    public string label = "p";

    public override void Awake() => log.Add(label + ".Awake");

    public override void OnEnable() => log.Add(label + ".OnEnable");

    public override void Start()
    {
        log.Add(label + ".Start");
        StartSequence(Steps());
    }

    public override void Update() => log.Add(label + ".Update");

    public override void LateUpdate() => log.Add(label + ".LateUpdate");

    public override void OnTriggerEnter(Collider other) => log.Add(label + ".Trigger:" + other.name);

    public override void OnDisable() => log.Add(label + ".OnDisable");

    public override void OnDestroy() => log.Add(label + ".OnDestroy");

    private IEnumerator Steps()
    {
        while (true)
        {
            // Yielding first means that starting the sequence logs nothing until it is resumed.
            yield return null;
            log.Add(label + ".Sequence");
        }
    }
}
