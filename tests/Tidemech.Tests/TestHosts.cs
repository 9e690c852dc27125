using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests;

/// <summary>Builds headless hosts for tests: in-memory preferences, a capturing log, a fixed 1/60 s step.</summary>
public static class TestHosts
{
    public static (Host Host, CapturingLogSink Log) Create(SceneList? scenes = null, IPreferenceStore? preferences = null, float fixedDelta = 1f / 60f, int seed = 1)
    {
        var host = new Host(new HostOptions
        {
            Scenes = scenes ?? new SceneList(),
            Preferences = preferences ?? new MemoryPreferenceStore(),
            FixedDelta = fixedDelta,
            Seed = seed,
        });
        var log = new CapturingLogSink();
        host.Log.AddSink(log);
        return (host, log);
    }

    /// <summary>A host whose only scene is built by <paramref name="build"/>, already loaded (one frame run).</summary>
    public static (Host Host, CapturingLogSink Log) WithScene(Action<Scene> build, IPreferenceStore? preferences = null, float fixedDelta = 1f / 60f)
    {
        var (host, log) = Create(new SceneList().Add("Fixture", build), preferences, fixedDelta);
        host.Boot();
        host.Step();
        return (host, log);
    }
}
