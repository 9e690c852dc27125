/*
 * Compares the world poses that VisibleSet stores while collecting a scene with the poses worked
 * out from each object by itself. One test builds a parent chain, collects it once, and walks
 * Opaque and OpaquePoses side by side, where index i in both lists means the same renderer. No
 * tolerance is given, so the two routes must agree exactly.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class WorldPoseTests
{
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);

    [Fact]
    public void TheWalkDownPlacesEveryPartExactlyWhereItsObjectStands()
    {
        // A chain four deep, each link turned, scaled unevenly and set off from its parent, as a
        // soldier's hand hangs from arm, shoulder and body.
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject? parent = null;
            for (int depth = 0; depth < 4; depth++)
            {
                SceneObject link = scene.CreateObject($"link {depth}", parent);
                link.LocalPosition = new Vector3(0.3f * depth - 0.5f, 1.1f, 2f + depth);
                link.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f + depth, -0.3f * depth, 0.2f);
                link.LocalScale = new Vector3(1.2f, 0.8f + 0.1f * depth, 1.5f);
                MeshRenderer r = link.AddBehaviour<MeshRenderer>();
                r.Offset = new Vector3(0.1f, -0.2f, 0.3f);
                parent = link;
            }
        });

        var set = new VisibleSet();
        // Culling is off, so the count of 4 below does not depend on which links fall inside the
        // frustum.
        set.Collect(host.Scene, View, Vector3.Zero, ground: -1f, cull: false);

        Assert.Equal(4, set.Opaque.Count);
        for (int i = 0; i < set.Opaque.Count; i++)
        {
            SceneObject obj = set.Opaque[i].Object;
            Assert.Equal(WorldPose.Of(obj), set.OpaquePoses[i]);
            // Sending the renderer's offset through both transforms also checks rotation and
            // uneven scale on a point away from the origin.
            Assert.Equal(obj.TransformPoint(set.Opaque[i].Offset), set.OpaquePoses[i].TransformPoint(set.Opaque[i].Offset));
        }
    }
}
