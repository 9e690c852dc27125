using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

// The sun's shadows where the preset casts them from a depth map: the map drawn round the robot
// before the view, and handed to the lit program through its own texture unit.
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>Texture unit the shadow map is bound to, clear of the ones materials use.</summary>
    private const int ShadowSlot = 10;

    /// <summary>The texels across the sun's depth map the preset asks for; 0 when it casts discs or no shadows.</summary>
    private int SunMapSize => Quality.Shadows ? Quality.ShadowMapSize : 0;

    /// <summary>
    /// Renders the sun's depth map over the area round the robot (or round where the camera
    /// looks) and hands it to the lit shader; returns false, with the shader told so, when the
    /// preset uses discs or the map cannot be made.
    /// </summary>
    private bool DrawShadowMap(Scene scene, RenderSettings settings, Vector3 eye, Vector3 forward)
    {
        int size = SunMapSize;
        if (_shadowMap != null && _shadowMap.Size != size)
        {
            _shadowMap.Dispose();
            _shadowMap = null;
        }

        if (size > 0 && _shadowMap == null && !_shadowMapFailed)
        {
            _shadowMap = new ShadowMap(size);
            if (!_shadowMap.Ready)
            {
                _shadowMap.Dispose();
                _shadowMap = null;
                _shadowMapFailed = true;
            }
        }

        if (_shadowMap == null)
        {
            return false;
        }

        SceneObject? followed = settings.ShadowFocusTag is string tag ? scene.FindWithTag(tag) : null;
        Vector3 focus = followed != null ? followed.Position : eye + new Vector3(forward.X, 0f, forward.Z) * 12f;
        _shadowMap.Begin(new Vector3(focus.X, 0f, focus.Z), settings.SunDirection, Quality.ShadowReach / 2f);
        foreach (StaticBatch b in _batcher.Batches)
        {
            if (!b.Unlit && _shadowMap.Covers(b.Centre, b.Radius))
            {
                DrawDepth(b.Mesh, Matrix4x4.Identity);
            }
        }

        IReadOnlyList<MeshRenderer> opaque = _visible.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            MeshRenderer r = opaque[i];
            if (MovingBatch.Takes(r))
            {
                continue;
            }

            SceneObject obj = r.Object;
            DrawDepth(_library.Mesh(r.Shape), Handedness.ModelMatrix(obj.TransformPoint(r.Offset), obj.Rotation, r.Size * obj.WorldScale));
        }

        DrawCalls += _movingParts.DrawWith(_unlit.Material);
        Triangles += _movingParts.Triangles;

        _shadowMap.End();
        Raylib.SetShaderValueMatrix(_shadowed.Shader, _lightVp, _shadowMap.LightViewProjection);
        Raylib.SetShaderValue(_shadowed.Shader, _shadowMapLoc, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shadowed.Shader, _shadowInfo, new Vector2(1f / _shadowMap.Size, Quality.ShadowTaps), ShaderUniformDataType.Vec2);
        return true;
    }

    private void DrawDepth(Mesh mesh, Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, _unlit.Material, model);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }
}
