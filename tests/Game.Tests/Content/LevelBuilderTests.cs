using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;

namespace Game.Tests.Content;

public class LevelBuilderTests
{
    [Fact]
    public void Shapes_are_built_with_their_outline_rotation_collider_and_motion()
    {
        var definition = LevelFileReader.Parse("t.json", """
            {"levelId":4,"shapes":[
              {"kind":"consumable","outline":"star","position":[1,2],"rotation":30,"points":5,"radius":0.6,"innerRadius":0.3,"trigger":true,
               "motion":[{"type":"Rotate","speed":90,"direction":1}]},
              {"kind":"nonConsumable","outline":"polygon","position":[-1,0],"sides":6,"radius":0.5,
               "motion":[{"type":"MoveBetweenTwoPointsEaseInOut","pos1":[-2,0],"pos2":[2,0],"speed":1,"dirRight":false}]},
              {"kind":"consumable","outline":"box","position":[0,-2],"size":[1,0.5]}]}
            """);
        using var host = new HeadlessHost();
        Tollipan.Level level = null!;
        // Registering does not build anything yet; LoadNow runs the callback before it returns,
        // and that is what fills level for the asserts.
        host.Runtime.Scenes.Register(0, new SceneBuilder("t", _ => level = LevelBuilder.BuildLevel(null, definition, ShapeAnimations.CreateControllers())));
        host.Runtime.Scenes.LoadNow(0);

        Assert.Equal(4, level.levelId);
        // Each kind has its own list in file order, so the box, third in the file, is at index 1
        // here.
        var (star, box) = (level.ConsumableShapes[0], level.ConsumableShapes[1]);
        var hexagon = Assert.Single(level.NonConsumableShapes);

        // Five points make ten corners, tips and notches in turn. The 30 degrees stay on the
        // transform, so the first corner is still at (0, 0.6).
        var starCollider = Assert.IsType<PolygonCollider2D>(star.GetComponent<Collider2D>());
        Assert.Equal(10, starCollider.Points.Length);
        // The first point is the top tip, as the sprite draws it.
        Assert.Equal(0f, starCollider.Points[0].X, 1e-6f);
        Assert.Equal(0.6f, starCollider.Points[0].Y, 1e-6f);
        Assert.True(starCollider.IsTrigger);
        Assert.Equal(30f, star.Transform.Rotation);
        Assert.Equal((90f, 1f), (star.GetComponent<Rotate>()!.speed, star.GetComponent<Rotate>()!.direction));

        Assert.Equal(6, Assert.IsType<PolygonCollider2D>(hexagon.GetComponent<Collider2D>()).Points.Length);
        Assert.False(hexagon.GetComponent<MoveBetweenTwoPointsEaseInOut>()!.DirRight);
        Assert.Equal(new Vector2(1f, 0.5f), Assert.IsType<BoxCollider2D>(box.GetComponent<Collider2D>()).Size);
    }

    [Fact]
    public void Moving_shapes_show_where_they_go_under_the_shapes_and_only_while_their_shape_shows()
    {
        var definition = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[-1,2],"radius":0.3,
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-2,2],"pos2":[2,3],"speed":1}]},
              {"kind":"consumable","outline":"circle","position":[0,1],"radius":0.3,
               "motion":[{"type":"MoveBetweenTwoPointsPendulum","pos1":[-2,1],"pos2":[2,1],"speed":1}]},
              {"kind":"nonConsumable","outline":"box","position":[0,0],"rotation":30,"size":[0.6,0.2],
               "motion":[{"type":"MoveBetweenTwoPointsEaseInOut","pos1":[-1,0],"pos2":[1.5,0],"speed":1}]},
              {"kind":"nonConsumable","outline":"box","position":[1,-2],"size":[1.2,0.2],"motion":[{"type":"Rotate","speed":90}]},
              {"kind":"nonConsumable","outline":"box","position":[1,-3],"size":[1.2,0.2],"motion":[{"type":"Rotate","speed":0}]}]}
            """);
        using var host = new HeadlessHost();
        Tollipan.Level level = null!;
        host.Runtime.Scenes.Register(0, new SceneBuilder("t", _ => level = LevelBuilder.BuildLevel(null, definition, ShapeAnimations.CreateControllers())));
        host.Runtime.Scenes.LoadNow(0);
        host.Step();

        var tracks = level.Transform.Children.Where(c => c.SceneObject.Name == MotionTrack.TRACK_NAME)
            .Select(c => c.SceneObject.GetComponent<MeshRenderer>()!).ToList();
        // The slider, the swing and the shuttle; the spinners' rings ride on their shapes.
        Assert.Equal(3, tracks.Count);
        static Rect Spanned(MeshRenderer r)
        {
            var v = r.Mesh!.Vertices.ToArray();
            return Rect.FromMinMax(new Vector2(v.Min(p => p.X), v.Min(p => p.Y)), new Vector2(v.Max(p => p.X), v.Max(p => p.Y)));
        }
        // Each lies where its shape goes, in the world, whatever the shape's own position.
        Assert.True(Spanned(tracks[0]).Contains(new Vector2(-2f, 2f)) && Spanned(tracks[0]).Contains(new Vector2(2f, 3f)), $"the slider's track spans {Spanned(tracks[0])}");
        Assert.True(Spanned(tracks[1]).Contains(new Vector2(-2f, 1f)) && Spanned(tracks[1]).Contains(new Vector2(2f, 1f)), $"the swing's track spans {Spanned(tracks[1])}");
        // The shuttle runs along its own slanted axis from its left bound to its right one.
        var shuttleEnd = new Vector2(1.5f, 1.5f * MathF.Tan(MathF.PI / 6f));
        Assert.True(Spanned(tracks[2]).Contains(shuttleEnd) && Spanned(tracks[2]).Contains(-shuttleEnd / 1.5f), $"the shuttle's track spans {Spanned(tracks[2])}");

        var spinner = level.NonConsumableShapes[1];
        var ring = spinner.Transform.Find(MotionTrack.RING_NAME)?.SceneObject.GetComponent<MeshRenderer>();
        Assert.NotNull(ring);
        // A spin of no speed turns nothing, and shows no ring.
        Assert.Null(level.NonConsumableShapes[2].Transform.Find(MotionTrack.RING_NAME));

        var shapeOrder = level.ConsumableShapes[0].GetComponent<ShapeView>()!.spriteRenderer!.SortingOrder;
        Assert.All(tracks.Append(ring!), t => Assert.True(t.SortingOrder < shapeOrder, $"{t.SceneObject.Name} is drawn at {t.SortingOrder}, not under the shapes at {shapeOrder}"));

        // Shapes wait hidden until their level brings them in, and so do their tracks; a cleared shape takes its track along.
        Assert.All(tracks.Append(ring!), t => Assert.False(t.Enabled));
        level.ShowShapes();
        host.Step(2);
        Assert.All(tracks.Append(ring!), t => Assert.True(t.Enabled, $"{t.SceneObject.Name} is not drawn with its shape"));
        level.ConsumableShapes[0].GetComponent<ShapeView>()!.Hide();
        host.Step();
        Assert.False(tracks[0].Enabled);
        Assert.True(tracks[1].Enabled);
    }

    [Fact]
    public void A_level_at_the_ends_of_every_range_builds_and_plays()
    {
        // The smallest polygon the format allows (far smaller ones once broke the game after the splash), a star as
        // large as it allows with the shallowest notches spinning at full speed, the smallest box sliding at full speed.
        static string T(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (least, most, turn, fastest) = (T(LevelFormat.MIN_LENGTH), T(LevelFormat.MAX_SHAPE_RADIUS), T(LevelFormat.MAX_ROTATION), T(LevelFormat.MAX_SPEED));
        var definition = LevelFileReader.Parse("t.json", $$"""
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"polygon","position":[0,0],"sides":5,"radius":{{least}}},
              {"kind":"nonConsumable","outline":"star","position":[0,0],"rotation":-{{turn}},"points":12,"radius":{{most}},"innerRadius":{{least}},"trigger":true,
               "motion":[{"type":"Rotate","speed":{{fastest}},"direction":1}]},
              {"kind":"nonConsumable","outline":"box","position":[2.5,4.5],"rotation":{{turn}},"size":[{{least}},{{least}}],
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[2.5,4.5],"pos2":[2.5,-4.5],"speed":{{fastest}}}]}]}
            """);

        // The ball is put down inside the spinning star, a pass-through shape that stays: a bank shot, and a win.
        Assert.Equal(new ShotResult(ShotOutcome.Won, 1, Banked: true), ShotPlayer.PlayInOwnScene(definition, new LevelShot(new Vector2(0, -3), new Vector2(0, -1.5f))));
    }
}
