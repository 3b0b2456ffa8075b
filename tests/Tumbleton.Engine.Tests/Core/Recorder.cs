/*
 * Appends the name of each callback it overrides, prefixed with Label, to a list, giving entries
 * such as "stays.Update" or "r.Pause:True".
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Tests can assign one list to several recorders, which puts their callbacks in a single
    /// order. Set it before AddComponent so that early callbacks are not lost to the default list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Note("Pause:" + paused);

    protected override void OnApplicationQuit() => Note("Quit");
}
