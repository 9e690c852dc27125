/*
 * Plays one level with the autoplayer and writes a trace to the test output, for reading and not
 * for judging: it asserts nothing about the run. It does nothing unless the TRACE_LEVEL
 * environment variable names a level. The loop steps the host one frame at a time, compares the
 * traffic before and after the step, prints a status once per simulated second and ends with the
 * host's log.
 */
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;
using Xunit.Abstractions;

namespace Tidemech.Tests.Content.Rig;

[Collection("Statics")]
public sealed class AutoplayerDebug : MissionTestBase
{
    private readonly ITestOutputHelper _out;

    public AutoplayerDebug(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Trace()
    {
        // An unset variable counts as 0 and skips the run; text that is not a number throws here.
        int level = int.Parse(Environment.GetEnvironmentVariable("TRACE_LEVEL") ?? "0");
        if (level == 0)
        {
            return;
        }

        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, level);
        // Cycles through models 0 to 2: level 1 takes 0, level 5 takes 1.
        prefs.SetInt(PreferenceKeys.Vehicle, (level - 1) % 3);
        var (host, log) = TestHosts.Create(GameSceneList.Create(), prefs, fixedDelta: 1f / 30f);
        var player = new Autoplayer { StopAfterLevel = level };
        host.InputSource = player;
        host.Boot(SceneNames.Mission);
        // At most 6000 frames, 200 seconds at 30 a second.
        for (int i = 0; i < 30 * 200 && !player.Finished && player.Failures == 0 && player.CivilianHits == 0; i++)
        {
            // Captured before the step, because a shot or vehicle that goes during it can no
            // longer be asked for its position.
            var before = host.Scene.AllObjects().Where(o => o.Tag == "fire" || o.Name.StartsWith("EnemyShot")).Select(o => o.Name + o.Position.ToString("0.0")).ToList();
            var civs = host.Scene.FindObjectsOfType<traficvehicle>().Select(v => v.Object.Position.ToString("0.0")).ToList();
            host.Step();
            if (host.Scene.FindObjectsOfType<traficvehicle>().Count < civs.Count)
            {
                _out.WriteLine($"CIVILIAN HIT at frame {i}: shots before {string.Join(",", before)} civs {string.Join(",", civs)} robot {host.Scene.FindWithTag("Player")!.Position:0.0} aim {RayCast.target:0.0} {player.Status}");
            }
            if (i % 30 == 0)
            {
                var shots = host.Scene.AllObjects().Where(o => o.Tag == "fire").Select(o => o.Name + o.Position.ToString("0.0")).ToList();
                var cam = host.Scene.FindWithTag("MainCamera")!;
                string block = "";
                var rb = host.Scene.FindWithTag("Player")!;
                var from = rb.Position + new System.Numerics.Vector3(0, 1.3f, 0);
                var dir = System.Numerics.Vector3.Normalize(RayCast.target - from);
                // Names the first collider between a point 1.3 above the robot's position and the
                // aim point, looking up to 100 units along the line.
                if (host.Physics.Raycast(from, dir, out var h, 100f)) block = h.Collider.Object.Name + "@" + h.Point.ToString("0.0") + " parent " + h.Collider.Object.Parent?.Name;
                _out.WriteLine($"block={block}");
                _out.WriteLine($"{i / 30}s t={UImanager.leveltime:0} k={UImanager.targetacheved} aim={RayCast.target:0.0} cam={cam.Position:0.0} fwd={cam.Forward:0.00} shots={string.Join(",", shots)} {player.Status}");
            }
        }

        foreach (var l in log.Lines)
        {
            _out.WriteLine(l.Text);
        }
    }
}
