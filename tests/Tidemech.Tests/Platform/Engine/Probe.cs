using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

/// <summary>Writes "id:hook@frame" for every lifecycle call into a list the test owns.</summary>
internal class Probe : Behaviour
{
    public string Id = "";
    public List<string> Events = new();

    /// <summary>Extra work to do in a hook, keyed by the hook's name ("created", "start", "update", "late").</summary>
    public Dictionary<string, Action<Probe>> On = new();

    protected override void OnCreated() => Record("created");

    protected override void OnEnabled() => Record("enabled");

    protected override void OnStart() => Record("start");

    protected override void OnUpdate() => Record("update");

    protected override void OnLateUpdate() => Record("late");

    protected override void OnDisabled() => Record("disabled");

    protected override void OnDestroyed() => Record("destroyed");

    private void Record(string hook)
    {
        Events.Add($"{Id}:{hook}@{Object.Scene.Host.Time.FrameCount}");
        if (On.TryGetValue(hook, out Action<Probe>? action))
        {
            On.Remove(hook);
            action(this);
        }
    }
}
