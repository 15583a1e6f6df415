/*
 * Uses reflection to check that setters on the UI graphics and on Sprite raise DrawVersion for a
 * real change and leave it alone otherwise. GraphicProperties finds type and property names
 * through Settable and feeds them to the theory one case at a time, while the sprite test runs
 * Settable over a single instance. Other supplies the changed value, so a new drawn property is
 * covered without a new test as long as Other knows its type. Clamped and refused inputs are
 * written out by hand.
 */
using System.Numerics;
using System.Reflection;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

/// <summary>
/// The renderer keeps a drawn picture of the UI until a graphic's draw version moves: a setter that forgets
/// to count a change shows a stale frame, one that counts a set to the same value throws the picture away.
/// </summary>
public sealed class DrawVersionTests
{
    // hit testing only: the picture does not change
    private static readonly HashSet<string> NotDrawn = new() { nameof(Graphic.RaycastTarget) };

    /// <summary>
    /// Yields names instead of live objects, so the graphic is built inside the test's own UiWorld
    /// and a failing case is reported by type and property.
    /// </summary>
    public static IEnumerable<object[]> GraphicProperties()
    {
        foreach (var type in new[] { typeof(Image), typeof(Text), typeof(RawImage) })
            foreach (var p in Settable(type, typeof(Graphic)))
                if (!NotDrawn.Contains(p.Name)) yield return new object[] { type.Name, p.Name };
    }

    [Theory]
    [MemberData(nameof(GraphicProperties))]
    public void Every_drawn_property_counts_a_change_and_not_a_set_to_the_same_value(string typeName, string property)
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        // RawImage has no arm of its own and takes the default one. A further type added to
        // GraphicProperties needs its own arm here, or its properties would be looked up on a
        // RawImage.
        Graphic g = typeName switch
        {
            nameof(Image) => UIFactory.CreateImage("img", canvas.Transform),
            nameof(Text) => UIFactory.CreateText("txt", canvas.Transform, "hello"),
            _ => UIFactory.CreateRect("raw", canvas.Transform).GameObject.AddComponent<RawImage>(),
        };
        var p = g.GetType().GetProperty(property)!;
        int before = g.DrawVersion;
        p.SetValue(g, p.GetValue(g));
        Assert.Equal(before, g.DrawVersion);
        p.SetValue(g, Other(p.GetValue(g), p.PropertyType));
        Assert.True(g.DrawVersion > before, $"{typeName}.{property} changed without a new draw version");
        int after = g.DrawVersion;
        // Repeats the write-back on the changed value: a setter that stores something other than
        // what its getter returns would count again here.
        p.SetValue(g, p.GetValue(g));
        Assert.Equal(after, g.DrawVersion);
    }

    [Fact]
    public void Values_the_setters_clamp_to_the_current_one_are_no_change()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var img = UIFactory.CreateImage("img", canvas.Transform);
        var text = UIFactory.CreateText("txt", canvas.Transform, "");
        // One snapshot serves all the sets below, so a single one that counts fails the final
        // comparison.
        int i = img.DrawVersion, t = text.DrawVersion;
        img.FillAmount = 7f;          // already full
        img.Color = new Vector4(2f);  // white, clamped
        img.Alpha = float.NaN;        // reads as opaque
        img.FillOrigin = -3;          // already the first
        text.Value = null!;           // reads as empty
        text.FontSize = text.FontSize;
        Assert.Equal((i, t), (img.DrawVersion, text.DrawVersion));
    }

    [Fact]
    public void A_sprite_counts_changes_of_its_shape_its_measures_and_its_pixels()
    {
        var s = new Sprite("s", SpriteShape.Rect);
        // With the same type at both ends the walk covers just Sprite's own properties. Changes
        // pile up on one sprite, so the version is read afresh for each property.
        foreach (var p in Settable(typeof(Sprite), typeof(Sprite)))
        {
            int before = s.DrawVersion;
            p.SetValue(s, p.GetValue(s));
            Assert.Equal(before, s.DrawVersion);
            p.SetValue(s, Other(p.GetValue(s), p.PropertyType));
            Assert.True(s.DrawVersion > before, $"Sprite.{p.Name} changed without a new draw version");
        }
        int v = s.DrawVersion;
        // Four bytes make one pixel, so 1 x 1 fits its array; the 2 x 2 call further down would
        // need 16 bytes and brings 3.
        s.SetPixels(1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.True(s.DrawVersion > v, "new pixels");
        v = s.DrawVersion;
        s.SetPixels(2, 2, new byte[3]); // refused
        Assert.Equal(v, s.DrawVersion);
        s.ReleasePixels();
        Assert.True(s.DrawVersion > v, "released pixels");
        v = s.DrawVersion;
        // Nothing is left to release the second time, so the version must stay.
        s.ReleasePixels();
        Assert.Equal(v, s.DrawVersion);
    }

    private static IEnumerable<PropertyInfo> Settable(Type type, Type upTo)
    {
        // Climbs from the type to upTo inclusive, and DeclaredOnly keeps an inherited property
        // from being listed again at each level. Properties declared above upTo are left out.
        for (var t = type; t != null; t = t == upTo ? null : t.BaseType)
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) yield return p;
    }

    /// <summary>A value of the type that differs from <paramref name="current"/> and survives the setters' clamps.</summary>
    private static object? Other(object? current, Type type)
    {
        if (type == typeof(bool)) return !(bool)current!;
        // Halving stays inside a 0 to 1 clamp: 1 gives 0.5. Zero would halve to itself, so it gets
        // 0.5 instead.
        if (type == typeof(float)) return (float)current! == 0f ? 0.5f : (float)current! * 0.5f;
        if (type == typeof(int)) return (int)current! + 1;
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // Takes the next enum value and wraps at the end: with three values, index 2 goes to
            // (2 + 1) % 3 = 0. An enum with one value would come back unchanged.
            return values.GetValue((Array.IndexOf(values, current) + 1) % values.Length);
        }
        if (type == typeof(Vector4)) return new Vector4(0.25f, 0.5f, 0.75f, 0.5f);
        if (type == typeof(Vector2)) return (Vector2)current! + new Vector2(1f, 2f);
        if (type == typeof(string)) return (string?)current + "x";
        if (type == typeof(Sprite)) return new Sprite("other");
        if (type == typeof(UIRect)) return new UIRect(0.1f, 0.2f, 0.3f, 0.4f);
        // A property of an unlisted type fails its test instead of being skipped silently.
        throw new InvalidOperationException($"no other value for {type.Name}: teach the test one");
    }
}
