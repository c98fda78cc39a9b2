/*
 * Checks what WorldRenderer composes for a whole scene: the drawing order of renderers, the
 * fallback for an unknown sorting layer and the sky behind everything. The tests fill a TestWorld,
 * and Compose runs a new WorldRenderer over it into a TriangleProbe. Order is then read from the
 * sequence in which opaque vertex colours first appear, and coverage from samples at world points.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Rendering;

[Collection("Engine")]
public class WorldRendererTests
{
    static ShapeRenderer Disc(TestWorld w, string name, Color c, string layer, int order)
    {
        var r = w.Object(name).AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Circle;
        r.size = new Vector2(0.5f, 0.5f);
        r.color = c;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    static TriangleProbe Compose(TestWorld w, WorldCamera cam)
    {
        var probe = new TriangleProbe();
        new WorldRenderer(w.Scene).Compose(probe, cam, WorldCamera.ReferenceView);
        return probe;
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_enable_order_and_only_when_active()
    {
        using var w = new TestWorld();
        var cam = w.Object("Main Camera").AddComponent<WorldCamera>();
        // The red value serves as an identity tag. The colours must differ from each other and
        // from the sky, because OpaqueColorsInOrder lists each colour once.
        Color weapon = new(1, 0, 0), fighter = new(2, 0, 0), fighterFront = new(3, 0, 0), platform = new(4, 0, 0),
              second = new(5, 0, 0), hidden = new(6, 0, 0), off = new(7, 0, 0);
        Disc(w, "gun", weapon, SortingLayers.Top, 0);
        Disc(w, "limb", fighter, SortingLayers.Default, 1);
        Disc(w, "front", fighterFront, SortingLayers.Default, 5);
        // Its order of 9 is the highest here, yet it must come out first, which shows that the
        // layer outranks the order.
        Disc(w, "platform", platform, SortingLayers.Background, 9);
        Disc(w, "limb2", second, SortingLayers.Default, 1);          // same order as "limb": enabled later, drawn later
        // An inactive object and a disabled component are two separate ways to be left out, so
        // each gets its own disc.
        Disc(w, "hidden", hidden, SortingLayers.Default, 0).gameObject.SetActive(false);
        Disc(w, "off", off, SortingLayers.Default, 0).enabled = false;

        var order = Compose(w, cam).OpaqueColorsInOrder();
        order.RemoveAt(0);   // the sky comes first
        Assert.Equal([platform, fighter, second, fighterFront, weapon], order);
    }

    [Fact]
    public void An_unknown_sorting_layer_is_logged_and_drawn_as_default()
    {
        using var w = new TestWorld();
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        Log.OnLine += Listen;
        try
        {
            var r = w.Object("odd").AddComponent<ShapeRenderer>();
            r.sortingLayerName = "Nowhere";
            // The fallback and the log line come from the assignment itself; nothing is drawn
            // here.
            Assert.Equal(SortingLayers.IndexOf(SortingLayers.Default), r.sortingLayerID);
            Assert.Contains(lines, l => l.Contains("Nowhere"));
        }
        finally { Log.OnLine -= Listen; }
    }

    [Fact]
    public void The_sky_fills_the_view_with_its_gradient_and_follows_the_camera()
    {
        using var w = new TestWorld();
        var cam = w.Object("Main Camera").AddComponent<WorldCamera>();
        cam.transform.LocalPosition = new Vector2(3f, 1f);
        var sky = w.Object("Sky").AddComponent<SkyBackdrop>();
        sky.topColor = new Color(0, 0, 200);
        sky.horizonColor = new Color(0, 100, 100);
        sky.bottomColor = new Color(200, 0, 0);
        sky.horizonHeight = 0.5f;
        var probe = Compose(w, cam);
        // With the camera at (3, 1) and a half height of 5 the view spans y from -4 to 6, so this
        // and the next sample sit 0.01 inside its edges.
        var top = probe.Sample(new Vector2(3f, 1f + 4.99f));
        var bottom = probe.Sample(new Vector2(3f, 1f - 4.99f));
        var middle = probe.Sample(new Vector2(3f + 8f, 1f));
        Assert.True(top.b > 0.7f && top.r < 0.05f, $"top {top}");
        Assert.True(bottom.r > 0.7f && bottom.b < 0.05f, $"bottom {bottom}");
        // A horizon height of 0.5 puts the horizon colour at mid-view, level with the camera.
        Assert.Equal(100f / 255f, middle.g, 1);
        Assert.Equal(1f, probe.Alpha(new Vector2(3f - 8.8f, 1f + 4.9f)), 3);   // corner of the view covered
    }
}
