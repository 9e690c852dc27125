/*
 * Checks which objects the renderer decides to draw, first through the view frustum's sphere and
 * box tests and then through VisibleSet, which sorts a scene's renderers into lists. The geometric
 * cases place shapes just inside or outside an edge, using the view's half width and half height
 * at depth 10. The VisibleSet tests build a small scene with FixtureScene, call Collect and read
 * the lists, the culled count and the static signature. Those results belong to the latest
 * Collect, so a test that changes the scene must collect again before it looks.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class CullingTests
{
    // An eye at the origin looking along +z: 60° up and down, 16:9 wide, near 0.3, far 100.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
    /// <summary>
    /// Half the view's width at depth 10: 10 × tan 30° is 5.77, times 16/9 gives about 10.26. The
    /// cases below step off this edge by small amounts.
    /// </summary>
    private static readonly float HalfWidthAt10 = 10f * MathF.Tan(MathF.PI / 6f) * 16f / 9f;
    private static readonly float HalfHeightAt10 = 10f * MathF.Tan(MathF.PI / 6f);

    /// <summary>
    /// Side offsets are measured along x or y, but the distance to a slanted plane is shorter. At
    /// 1.5 past the left edge the plane is about 1.05 away, just more than the radius of 1, so the
    /// sphere is out; at 0.5 it is about 0.35 away and the sphere crosses. Along z the sums are
    /// direct: a sphere at 102 starts at 101, beyond the far plane at 100, while one at 100.5
    /// starts at 99.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "straight ahead", new Vector3(0, 0, 10), 1f, true },
        { "behind the eye", new Vector3(0, 0, -10), 1f, false },
        { "behind, but reaching past the near plane", new Vector3(0, 0, -1), 1.5f, true },
        { "beyond the far plane", new Vector3(0, 0, 102), 1f, false },
        { "crossing the far plane", new Vector3(0, 0, 100.5f), 1f, true },
        { "wholly left", new Vector3(-HalfWidthAt10 - 1.5f, 0, 10), 1f, false },
        { "crossing the left edge", new Vector3(-HalfWidthAt10 - 0.5f, 0, 10), 1f, true },
        { "wholly right", new Vector3(HalfWidthAt10 + 1.5f, 0, 10), 1f, false },
        { "crossing the right edge", new Vector3(HalfWidthAt10 + 0.5f, 0, 10), 1f, true },
        { "wholly above", new Vector3(0, HalfHeightAt10 + 1.5f, 10), 1f, false },
        { "crossing the top edge", new Vector3(0, HalfHeightAt10 + 0.5f, 10), 1f, true },
        { "wholly below", new Vector3(0, -HalfHeightAt10 - 1.5f, 10), 1f, false },
        { "a large sphere around the eye", Vector3.Zero, 50f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void TheFrustumSeesWhatTouchesIt(string place, Vector3 centre, float radius, bool seen) =>
        Assert.True(View.Sees(centre, radius) == seen, place);

    /// <summary>
    /// The slab's top lies 1 below the view's lower edge at depth 10, yet the view widens with
    /// distance and reaches that height at about 11.7, so part of the slab is visible.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "straight ahead", new Vector3(-1, -1, 9), new Vector3(1, 1, 11), true },
        { "behind the eye", new Vector3(-1, -1, -11), new Vector3(1, 1, -9), false },
        { "crossing the left edge", new Vector3(-HalfWidthAt10 - 2f, -1, 9), new Vector3(-HalfWidthAt10 + 0.1f, 1, 11), true },
        // Its bounding sphere (radius 2.35 round the middle) would reach into the view.
        { "a corner short of the left edge", new Vector3(-HalfWidthAt10 - 4f, -1, 8), new Vector3(-HalfWidthAt10 - 0.2f, 1, 10), false },
        { "a long slab under the view reaching round the eye", new Vector3(-50, -HalfHeightAt10 - 3f, -50), new Vector3(50, -HalfHeightAt10 - 1f, 50), true },
        { "wholly beyond the far plane", new Vector3(-5, -5, 101), new Vector3(5, 5, 110), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheFrustumSeesABoxThatTouchesIt(string place, Vector3 low, Vector3 high, bool seen)
    {
        // Compared inside Assert.True so that the place name can be the failure message and
        // identify the row.
        Assert.True(View.SeesBox(low, high) == seen, place);
        // Whatever the box test keeps, its bounding sphere's test keeps too: it is never looser.
        Assert.True(!seen || View.Sees((low + high) / 2f, Vector3.Distance(low, high) / 2f), place);
    }

    [Fact]
    public void TheFrustumTurnsWithTheCamera()
    {
        // Looking along +x, a sphere on +x is seen and one on +z (now at the side, far out) is not.
        var view = new ViewFrustum(new Vector3(5, 2, 5), Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(view.Sees(new Vector3(25, 2, 5), 1f));
        // The sphere sits level with the eye in depth and its radius of 1 carries it past the near
        // plane at 0.3, so a side plane has to reject it.
        Assert.False(view.Sees(new Vector3(5, 2, 60), 1f));
    }

    [Fact]
    public void AWiderImageSeesFurtherToTheSide()
    {
        // A 4:3 view is 0.75 times as wide as a 16:9 one at equal height, so its edge at depth 10
        // is about 7.70. The centre at 9.30 is 1.6 beyond that, or 1.27 from the slanted plane,
        // more than the radius; the wide view's edge at 10.26 takes it in.
        var centre = new Vector3(HalfWidthAt10 * 0.75f + 1.6f, 0, 10);
        Assert.False(new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 4f / 3f, 0.3f, 100f).Sees(centre, 1f));
        Assert.True(View.Sees(centre, 1f));
    }

    [Fact]
    public void TheVisibleSetSkipsRenderersOutOfViewAndKeepsOneCrossingItsEdge()
    {
        Scene scene = FixtureScene(out _);
        var set = new VisibleSet();
        set.Collect(scene, View, Vector3.Zero, ground: -1f);

        // The two static renderers are absent here because they go to their own list.
        Assert.Equal(new[] { "ahead", "edge" }, set.Opaque.Select(r => r.Object.Name));
        // The farther glass comes first although it is created second: see-through renderers are
        // ordered back to front so that nearer ones blend over farther ones.
        Assert.Equal(new[] { "far glass", "near glass" }, set.Transparent.ToArray().Select(r => r.Object.Name));
        Assert.Equal(2, set.Culled); // "behind" and "behind glass"
    }

    /// <summary>A renderer cut open round the focus stays opaque (drawn on its own, never with the see-through ones); a static one leaves the merged chunks while it is cut and comes back after.</summary>
    [Fact]
    public void CutOpenRenderersAreDrawnOpaqueOnTheirOwn()
    {
        Scene scene = FixtureScene(out _);
        MeshRenderer ahead = scene.AllObjects().First(o => o.Name == "ahead").GetBehaviour<MeshRenderer>()!;
        MeshRenderer staticAhead = scene.AllObjects().First(o => o.Name == "static ahead").GetBehaviour<MeshRenderer>()!;
        // Any cut counts, partial or full: 0.6 and 1 both move a renderer to the CutOut list, and
        // 0 puts it back.
        ahead.CutOut = 0.6f;
        staticAhead.CutOut = 1f;
        var set = new VisibleSet();
        set.Collect(scene, View, Vector3.Zero, ground: -1f);
        // Sorted by name before comparing, so the list's own order is left free.
        Assert.Equal(new[] { "ahead", "static ahead" }, set.CutOut.Select(r => r.Object.Name).Order());
        Assert.DoesNotContain(ahead, set.Opaque);
        Assert.DoesNotContain(staticAhead, set.Statics);
        Assert.DoesNotContain(ahead, set.Transparent.ToArray());
        long cut = set.StaticSignature;

        staticAhead.CutOut = 0f;
        // Reuses the same set, which also shows that Collect starts afresh: the static renderer
        // must be gone from CutOut, leaving one entry.
        set.Collect(scene, View, Vector3.Zero, ground: -1f);
        Assert.Contains(staticAhead, set.Statics);
        Assert.NotEqual(cut, set.StaticSignature);
        Assert.Single(set.CutOut);
    }

    [Fact]
    public void StaticsAreAllKeptForTheMergedChunksAndTheirSetIsSigned()
    {
        Scene scene = FixtureScene(out SceneObject wall);
        var set = new VisibleSet();
        set.Collect(scene, View, Vector3.Zero, ground: -1f);
        // "static behind" is out of view at z = -30 and still listed, since merged chunks are
        // built from the whole set of statics and not from one view.
        Assert.Equal(new[] { "static ahead", "static behind" }, set.Statics.Select(r => r.Object.Name));
        long signature = set.StaticSignature;

        set.Collect(scene, View, Vector3.Zero, ground: -1f);
        // Collecting an unchanged scene must give the same signature, so that a difference can be
        // read as a change in the statics.
        Assert.Equal(signature, set.StaticSignature);

        // The wall is the static behind the eye, so the signature has to follow which statics are
        // active, not which are visible.
        wall.SetActive(false);
        set.Collect(scene, View, Vector3.Zero, ground: -1f);
        Assert.NotEqual(signature, set.StaticSignature);
    }

    [Fact]
    public void WithoutCullingEverythingFoundIsKept()
    {
        Scene scene = FixtureScene(out _);
        var set = new VisibleSet();
        // The frustum is still passed but must reject nothing, so "behind" and "behind glass"
        // appear and the culled count stays 0.
        set.Collect(scene, View, Vector3.Zero, ground: -1f, cull: false);
        Assert.Equal(new[] { "ahead", "edge", "behind" }, set.Opaque.Select(r => r.Object.Name));
        Assert.Equal(3, set.Transparent.Length);
        Assert.Equal(0, set.Culled);
    }

    [Fact]
    public void BlobShadowsAreKeptOnlyWhereTheirDiscIsInView()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Caster(scene, "ahead", new Vector3(0, 0, 10));
            Caster(scene, "behind", new Vector3(0, 0, -10));
            // The ground beneath this caster, 30 ahead, is inside the view, so it is the caster's
            // height and not the frustum that leaves it without a shadow.
            Caster(scene, "too high", new Vector3(0, 40, 30));
        });
        var set = new VisibleSet();
        set.Collect(host.Scene, View, Vector3.Zero, ground: -1f);

        GroundDisc disc = Assert.Single(set.Shadows);
        // The disc lies under the caster, 0.03 above the ground height passed to Collect, here at
        // y = -0.97.
        Assert.Equal(new Vector3(0, -1f + 0.03f, 10), disc.Centre);
        Assert.Equal(1.15f, disc.Radius, 4);
        Assert.True(disc.Alpha is > 0f and < 0.38f);
    }

    /// <summary>
    /// The radius is half the diagonal of Size. The cylinder gives √(4 + 16 + 4) / 2 = 2.449, and
    /// the plane gives √(100 + 1 + 100) / 2 = 7.089, so even a plane's y size counts.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 1f, 1f, 1f, 0.866f)]
    [InlineData(MeshShape.Cylinder, 2f, 4f, 2f, 2.449f)]
    [InlineData(MeshShape.Plane, 10f, 1f, 10f, 7.089f)]
    public void ARenderersBoundsHoldItsScaledUnitShape(MeshShape shape, float x, float y, float z, float radius)
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject o = scene.CreateObject("thing");
            o.Position = new Vector3(1, 2, 3);
            o.LocalScale = new Vector3(1, 1, 1);
            MeshRenderer r = o.AddBehaviour<MeshRenderer>();
            r.Shape = shape;
            r.Size = new Vector3(x, y, z);
            r.Offset = new Vector3(0, 0.5f, 0);
        });
        (Vector3 centre, float r) = VisibleSet.Bounds(host.Scene.FindObjectOfType<MeshRenderer>()!);
        // Position plus offset: 2 + 0.5 in y. The scale is 1, so the offset arrives unchanged.
        Assert.Equal(new Vector3(1, 2.5f, 3), centre);
        Assert.Equal(radius, r, 3);
    }

    /// <summary>
    /// Creation order matters to the tests: near glass is made before far glass so that sorting is
    /// visible, and the opaque names are expected in the order made here.
    /// </summary>
    private static Scene FixtureScene(out SceneObject staticBehind)
    {
        // A lambda cannot assign an out parameter, so the wall goes through this local and is
        // copied out once WithScene has run the callback.
        SceneObject wall = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Renderer(scene, "ahead", new Vector3(0, 0, 10));
            // The centre is 0.4 outside the left edge, so the renderer is kept for its extent and
            // not for its position.
            Renderer(scene, "edge", new Vector3(-HalfWidthAt10 - 0.4f, 0, 10));
            Renderer(scene, "behind", new Vector3(0, 0, -10));
            Renderer(scene, "near glass", new Vector3(0, 0, 5)).Transparent = true;
            // Counts as see-through because of its alpha of 0.5, while the other two panes use the
            // Transparent flag.
            Renderer(scene, "far glass", new Vector3(0, 0, 20)).Color = new Rgba(1, 1, 1, 0.5f);
            Renderer(scene, "behind glass", new Vector3(0, 0, -20)).Transparent = true;
            Renderer(scene, "static ahead", new Vector3(0, 0, 30)).IsStatic = true;
            MeshRenderer w = Renderer(scene, "static behind", new Vector3(0, 0, -30));
            w.IsStatic = true;
            wall = w.Object;
        });
        staticBehind = wall;
        return host.Scene;
    }

    private static MeshRenderer Renderer(Scene scene, string name, Vector3 at)
    {
        SceneObject o = scene.CreateObject(name);
        o.Position = at;
        return o.AddBehaviour<MeshRenderer>();
    }

    private static void Caster(Scene scene, string name, Vector3 at)
    {
        MeshRenderer r = Renderer(scene, name, at);
        r.Size = new Vector3(2, 1, 1);
        r.CastsBlobShadow = true;
    }
}
