using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml.Linq;
using Engine.Rendering;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The ground around the house: wherever the player's gestures can take the map camera (the hard border worked out
/// at the smallest size, a pinch out to the largest, a fling gliding past the border), every point of the ground the
/// view shows is covered by a picture lying on it (the street, the gardens next door, the floors) or by a room
/// object standing on it, so no bare background shows.
/// </summary>
public class MapSurroundingsTests : MapCameraTest
{
    private sealed record Area(string Name, float X0, float X1, float Z0, float Z1)
    {
        public bool Holds(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;
    }

    private static string Content => Res.ContentRoot;

    private static JsonElement Settings(string descriptor)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "templates", descriptor + ".json"))).RootElement.GetProperty("settings");

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>A look's size in world units: its SVG's pixels, a hundred to the unit.</summary>
    private static Vector2 LookSize(string look)
    {
        var svg = XDocument.Load(Path.Combine(Content, "art", look + ".svg")).Root!;
        float Px(string name) => float.Parse((string)svg.Attribute(name)!, CultureInfo.InvariantCulture);
        return new Vector2(Px("width"), Px("height")) / MapLook.PixelsPerUnit;
    }

    /// <summary>What covers the ground: the flat ground pictures, each room's flat looks (every stage) and its objects' footprints.</summary>
    private static List<Area> Cover()
    {
        var areas = new List<Area>();
        foreach (var p in Settings("Maps/MapRoot/MapRoot").GetProperty("ground").EnumerateArray())
        {
            if (!p.TryGetProperty("flat", out var flat) || !flat.GetBoolean()) continue;
            var scale = p.TryGetProperty("scale", out var s) ? s.GetSingle() : 1f;
            var size = LookSize(p.GetProperty("look").GetString()!) * scale;
            var at = Floats(p.GetProperty("position"));
            // a flat look reaches from its far edge towards the camera
            areas.Add(new Area(p.GetProperty("name").GetString()!, at[0] - size.X / 2, at[0] + size.X / 2, at[2] - size.Y, at[2]));
        }
        foreach (var room in new[] { "Room1", "Room2", "Room3" })
            foreach (var o in Settings($"Maps/{room}/{room}").GetProperty("objects").EnumerateArray())
            {
                var id = o.GetProperty("id").GetString()!;
                var at = Floats(o.GetProperty("position"));
                if (o.TryGetProperty("flat", out var flat) && flat.GetBoolean())
                {
                    // every stage's look must cover: the smallest of them counts
                    var sizes = Floats(o.GetProperty("looks")).Select(n => LookSize($"Maps/{room}/{id}_{n.ToString(CultureInfo.InvariantCulture)}")).ToList();
                    var size = new Vector2(sizes.Min(v => v.X), sizes.Min(v => v.Y));
                    areas.Add(new Area(id, at[0] - size.X / 2, at[0] + size.X / 2, at[2] - size.Y, at[2]));
                }
                else
                    foreach (var r in Footprints(o))
                        if (r[2] > 0 && r[3] > 0)
                            areas.Add(new Area(id, at[0] + r[0] - r[2] / 2, at[0] + r[0] + r[2] / 2, at[2] + r[1] - r[3] / 2, at[2] + r[1] + r[3] / 2));
            }
        return areas;
    }

    /// <summary>An object's footprints as [dx, dz, width, depth] around it: its one footprint, or its several.</summary>
    private static IEnumerable<float[]> Footprints(JsonElement o)
    {
        if (o.TryGetProperty("footprints", out var many))
            foreach (var r in many.EnumerateArray()) yield return Floats(r);
        else if (o.TryGetProperty("footprint", out var one) && Floats(one) is { Length: 2 } f)
            yield return new[] { 0f, 0f, f[0], f[1] };
    }

    /// <summary>Puts the shipped camera settings on the test camera.</summary>
    private void UseShippedCamera()
    {
        var c = Settings("Maps/MapRoot/MapRoot").GetProperty("camera");
        Rect R(string n) { var v = Floats(c.GetProperty(n)); return new Rect(v[0], v[1], v[2], v[3]); }
        Vector2 V(string n) { var v = Floats(c.GetProperty(n)); return new Vector2(v[0], v[1]); }
        Cam.camRange = R("camRange");
        Cam.camBorder = R("camBorder");
        Cam.ZoomRang = V("zoomRange");
        Cam.ZoomBorder = V("zoomBorder");
        Cam.Damping = c.GetProperty("damping").GetSingle();
        Cam.Springback = c.GetProperty("springback").GetSingle();
        Cam.MaxInertia = c.GetProperty("maxInertia").GetSingle();
        Assert.Equal(Pitch, c.GetProperty("pitch").GetSingle());
    }

    /// <summary>How far past the hard border a fling from it glides before the spring brings it back (x and z).</summary>
    private Vector2 GlidePast(Rect border)
    {
        var most = Vector2.Zero;
        foreach (var dir in new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) })
        {
            var start = new Vector3(dir.X > 0 ? border.x + border.width : dir.X < 0 ? border.x : 0, 0,
                dir.Z > 0 ? border.y + border.height : dir.Z < 0 ? border.y : border.y + border.height / 2);
            Target.localPosition = start;
            Cam.inertiaVector = dir * Cam.MaxInertia;
            Cam.enableInertia = true;
            for (var i = 0; i < 600 && Cam.enableInertia; i++)
            {
                Cam.StepGlide();
                var past = Target.localPosition - start;
                most = new Vector2(MathF.Max(most.X, MathF.Abs(past.X * dir.X)), MathF.Max(most.Y, MathF.Abs(past.Z * dir.Z)));
            }
        }
        return most;
    }

    [Fact]
    public void No_bare_ground_shows_wherever_the_gestures_can_take_the_camera()
    {
        UseShippedCamera();
        // the border is widest when it was last worked out at the smallest size; a pinch then shows the largest view
        Cam.SetOrthographicSize(Cam.ZoomBorder.X, 0);
        Cam.refreshBorder();
        var border = Cam.camBorderSize;
        var glide = GlidePast(border);
        var largest = Cam.ZoomBorder.Y;
        var halfWidth = largest * 540f / 960f;
        var halfDepth = largest / MathF.Sin(Pitch * MathF.PI / 180f);
        var x0 = border.x - glide.X - halfWidth;
        var x1 = border.x + border.width + glide.X + halfWidth;
        var z0 = border.y - glide.Y - halfDepth;
        var z1 = border.y + border.height + glide.Y + halfDepth;
        Assert.InRange(x1 - x0, 12f, 30f); // the view does reach beyond the house on every side
        var cover = Cover();
        var bare = new List<string>();
        for (var x = x0; x <= x1 + 1e-4f; x += 0.1f)
            for (var z = z0; z <= z1 + 1e-4f; z += 0.1f)
                if (!cover.Any(a => a.Holds(x, z)))
                    bare.Add(string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", x, z));
        Assert.True(bare.Count == 0, $"bare ground in the reachable view x {x0:0.0}…{x1:0.0}, z {z0:0.0}…{z1:0.0}: "
            + bare.Count + " points, the first " + string.Join(" ", bare.Take(20)));
    }

    [Fact]
    public void The_surroundings_hold_a_street_and_the_gardens_next_door_beside_the_house()
    {
        var names = Cover().Select(a => a.Name).ToList();
        Assert.Contains("Street", names);
        Assert.Contains("GardenWest", names);
        Assert.Contains("GardenEast", names);
        Assert.Contains("GardenBack", names);
    }
}
