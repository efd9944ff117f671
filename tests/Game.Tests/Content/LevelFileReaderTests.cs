/*
 * Pins down the JSON level format through LevelFileReader.Parse and LevelFileWriter.Write. Valid
 * levels are parsed and compared field by field, while bad ones must throw a LevelFormatException
 * whose whole message, made of file name, field path and reason, matches exactly. The helpers wrap
 * shape, motion or shot fragments in an otherwise valid level, so that the fragment under test
 * decides the outcome. The last tests go the other way, writing levels out and reading them back.
 * Rewording a message, moving a limit or changing the order of the reader's checks will show up
 * here.
 */
using System.Numerics;
using Tollipan;

namespace Game.Tests.Content;

public class LevelFileReaderTests
{
    // Fixtures are written with ' for " to keep them readable.
    static string Json(string text) => text.Replace('\'', '"');

    /// <summary>
    /// A valid shape to clear, well away from every screen edge and covered zone. Levels need at
    /// least one consumable shape, so tests put this first and their own shape becomes shapes[1] in
    /// the expected paths.
    /// </summary>
    const string CIRCLE = "{'kind':'consumable','outline':'circle','position':[0,2],'radius':0.4}";

    /// <summary>
    /// The extra text lands right after the shapes array and must bring its own leading comma, as
    /// in ",'shot':{...}". The result already has its quotes converted.
    /// </summary>
    static string Level(string shapes, string extra = "") => Json($"{{'levelId':7,'shapes':[{shapes}]{extra}}}");

    [Fact]
    public void A_full_level_reads_every_field()
    {
        // The shapes must also pass the placement rules or nothing would be read: the star, for
        // instance, slides between x -2 and 2 with radius 0.5, so it reaches 2.5 sideways and 3.5
        // upwards, inside the screen and below the HUD boxes.
        var level = LevelFileReader.Parse("007.json", Level(
            CIRCLE + "," +
            "{'kind':'nonConsumable','outline':'box','position':[1,-1],'rotation':30,'size':[2,0.3],'colour':'#ff8000'," +
            " 'motion':[{'type':'MoveBetweenTwoPoints','pos1':[-1,-1],'pos2':[1,-1],'speed':0.5},{'type':'Rotate','speed':90}]}," +
            "{'kind':'consumable','outline':'star','position':[-1,3],'points':5,'radius':0.5,'innerRadius':0.25,'trigger':true," +
            " 'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-2,3],'pos2':[2,3],'speed':1,'dirRight':false}]}," +
            "{'kind':'consumable','outline':'polygon','position':[2,3.5],'sides':6,'radius':0.3," +
            " 'motion':[{'type':'MoveBetweenTwoPointsPendulum','pos1':[2,3.5],'pos2':[2,1],'speed':2}]}",
            ",'shot':{'press':[0,-3],'release':[0.5,-1.5]}"));

        Assert.Equal(7, level.LevelId);
        Assert.Equal("007.json", level.FileName);
        Assert.Equal(4, level.Shapes.Count);

        var circle = level.Shapes[0];
        // The circle leaves out rotation, trigger and colour, so this also fixes their defaults:
        // 0, false and null.
        Assert.Equal((ShapeKind.Consumable, ShapeOutline.Circle, new Vector2(0, 2), 0.4f, 0f, false, null),
            (circle.Kind, circle.Outline, circle.Position, circle.Radius, circle.Rotation, circle.IsTrigger, circle.Colour));
        Assert.Empty(circle.Motion);

        var box = level.Shapes[1];
        Assert.Equal((ShapeKind.NonConsumable, new Vector2(2, 0.3f), 30f), (box.Kind, box.Size, box.Rotation));
        // Each pair of hex digits is divided by 255: 80 in hex is 128, hence 128 / 255 and not one
        // half.
        Assert.Equal(new Engine.Color(1f, 128 / 255f, 0f), box.Colour);
        // Motions keep the order they are written in. The Rotate entry gives no direction, so the
        // -1 here is the default.
        Assert.Equal([new MoveBetweenTwoPointsMotion(new(-1, -1), new(1, -1), 0.5f), new RotateMotion(90f, -1f)], box.Motion);

        var star = level.Shapes[2];
        // A star's 'points' and a polygon's 'sides' are both read into Corners.
        Assert.Equal((5, 0.5f, 0.25f, true), (star.Corners, star.Radius, star.InnerRadius, star.IsTrigger));
        Assert.Equal(new MoveBetweenTwoPointsEaseInOutMotion(new(-2, 3), new(2, 3), 1f, false), Assert.Single(star.Motion));

        var hexagon = level.Shapes[3];
        Assert.Equal((6, 0.3f), (hexagon.Corners, hexagon.Radius));
        Assert.Equal(new MoveBetweenTwoPointsPendulumMotion(new(2, 3.5f), new(2, 1), 2f), Assert.Single(hexagon.Motion));

        // The file gives no moment, so the shot must equal one built with LevelShot's own default
        // for it.
        Assert.Equal(new LevelShot(new(0, -3), new(0.5f, -1.5f)), level.Shot);
    }

    [Theory]
    // The file as a whole
    [InlineData("{\n'levelId':1,,\n'shapes':[]}", "007.json: is not valid JSON (line 2, position 13)")]
    [InlineData("[1,2]", "007.json: must hold one JSON object")]
    [InlineData("{'levelId':1,'shapes':[],'colour':'#fff'}", "007.json: colour: is not a field of a level (expected levelId, teaches, shapes, shot)")]
    [InlineData("{'levelId':1,'teaches':'juggling','shapes':[]}", "007.json: teaches: must be one of \"passThrough\", \"bounce\", \"walls\", \"sliders\", \"swings\", \"shuttles\", \"spinners\", \"timing\"")]
    [InlineData("{'levelId':1,'teaches':3,'shapes':[]}", "007.json: teaches: must be one of \"passThrough\", \"bounce\", \"walls\", \"sliders\", \"swings\", \"shuttles\", \"spinners\", \"timing\"")]
    [InlineData("{'shapes':[]}", "007.json: levelId: is required")]
    [InlineData("{'levelId':0,'shapes':[]}", "007.json: levelId: must be a whole number from 1 to 9999")]
    [InlineData("{'levelId':1.5,'shapes':[]}", "007.json: levelId: must be a whole number from 1 to 9999")]
    [InlineData("{'levelId':'1','shapes':[]}", "007.json: levelId: must be a whole number from 1 to 9999")]
    [InlineData("{'levelId':1,'levelId':2,'shapes':[]}", "007.json: levelId: is written twice")]
    [InlineData("{'levelId':1}", "007.json: shapes: is required")]
    [InlineData("{'levelId':1,'shapes':{}}", "007.json: shapes: must be an array")]
    [InlineData("{'levelId':1,'shapes':[]}", "007.json: shapes: must hold at least one consumable shape")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'nonConsumable','outline':'circle','position':[0,0],'radius':1}]}", "007.json: shapes: must hold at least one consumable shape")]
    [InlineData("{'levelId':1,'shapes':[3]}", "007.json: shapes[0]: must be an object")]
    // Shapes
    [InlineData("{'levelId':1,'shapes':[{'outline':'circle'}]}", "007.json: shapes[0].kind: is required")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'Consumable','outline':'circle'}]}", "007.json: shapes[0].kind: must be one of \"consumable\", \"nonConsumable\"")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'square'}]}", "007.json: shapes[0].outline: must be one of \"circle\", \"box\", \"polygon\", \"star\"")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radus':1}]}", "007.json: shapes[0].radus: is not a field of a circle shape (expected kind, outline, position, rotation, trigger, colour, motion, radius)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'box','position':[0,0],'radius':1}]}", "007.json: shapes[0].radius: is not a field of a box shape (expected kind, outline, position, rotation, trigger, colour, motion, size)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','radius':1}]}", "007.json: shapes[0].position: is required")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0],'radius':1}]}", "007.json: shapes[0].position: must be a point [x, y]")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,'a'],'radius':1}]}", "007.json: shapes[0].position[1]: must be a number")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[1e39,0],'radius':1}]}", "007.json: shapes[0].position[0]: 1e39 is out of range (numbers must lie within ±3.4028235E+38)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,5.5],'radius':1}]}", "007.json: shapes[0].position: must lie on the screen (x from -2.8125 to 2.8125, y from -5 to 5)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'rotation':null,'radius':1}]}", "007.json: shapes[0].rotation: must be a number")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0]}]}", "007.json: shapes[0].radius: is required")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':0}]}", "007.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':-1}]}", "007.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':6.5}]}", "007.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'box','position':[0,0],'size':[1,0]}]}", "007.json: shapes[0].size: must be a width and a height [w, h], both at least 0.0078125")]
    // Sizes and angles the game cannot use: a polygon or a star too small to enclose an area, a sliver of a box, a
    // rotation so large that its sine is no longer a number.
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'polygon','position':[0,0],'sides':5,'radius':1e-5}]}", "007.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'star','position':[0,0],'points':5,'radius':1,'innerRadius':1e-5}]}", "007.json: shapes[0].innerRadius: must be a number from 0.0078125 to 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'box','position':[0,0],'size':[1,0.007]}]}", "007.json: shapes[0].size: must be a width and a height [w, h], both at least 0.0078125")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'rotation':3.4e38,'radius':1}]}", "007.json: shapes[0].rotation: must be a number from -360 to 360")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'rotation':-360.5,'radius':1}]}", "007.json: shapes[0].rotation: must be a number from -360 to 360")]
    // Numbers JSON has no words for: the parser stops there, and the field it stopped in is named.
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':NaN}]}", "007.json: shapes[0].radius: is not valid JSON (line 1, position 90)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,-Infinity],'radius':1}]}", "007.json: shapes[0].position[1]: is not valid JSON (line 1, position 79)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':1e999}]}", "007.json: shapes[0].radius: 1e999 is out of range (numbers must lie within ±3.4028235E+38)")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'box','position':[0,0],'size':[12,1]}]}", "007.json: shapes[0].size: must fit in a circle of radius 6")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'polygon','position':[0,0],'sides':2,'radius':1}]}", "007.json: shapes[0].sides: must be a whole number from 3 to 12")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'star','position':[0,0],'points':5,'radius':1,'innerRadius':1}]}", "007.json: shapes[0].innerRadius: must be smaller than radius")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'star','position':[0,0],'points':5,'radius':1}]}", "007.json: shapes[0].innerRadius: is required")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':1,'trigger':1}]}", "007.json: shapes[0].trigger: must be true or false")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':1,'colour':'red'}]}", "007.json: shapes[0].colour: must be a colour written #RRGGBB")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':1,'colour':'#12345g'}]}", "007.json: shapes[0].colour: must be a colour written #RRGGBB")]
    [InlineData("{'levelId':1,'shapes':[{'kind':'consumable','outline':'circle','position':[0,0],'radius':1,'colour':7}]}", "007.json: shapes[0].colour: must be a string")]
    public void The_first_problem_is_named_with_file_field_and_reason(string json, string message)
    {
        // Throws accepts this exact exception type only, so a JSON parser exception that escaped
        // the reader unwrapped would fail the test.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", Json(json)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Speed times direction may not exceed 1000 in size: at speed 45 the direction may reach 1000
    /// / 45, about 22.22, and at speed 1000 only 1. A shape may combine one Rotate with one mover,
    /// but not two of either, even of different mover types. The later entry is the one reported,
    /// and the message points back to the earlier: in the last row motion[2] clashes with
    /// motion[0], and the Rotate between them does not matter.
    /// </summary>
    [Theory]
    [InlineData("'motion':{}", "007.json: shapes[1].motion: must be an array")]
    [InlineData("'motion':[{'speed':1}]", "007.json: shapes[1].motion[0].type: is required")]
    [InlineData("'motion':[{'type':'Spin','speed':1}]", "007.json: shapes[1].motion[0].type: must be one of \"MoveBetweenTwoPoints\", \"MoveBetweenTwoPointsPendulum\", \"MoveBetweenTwoPointsEaseInOut\", \"Rotate\"")]
    [InlineData("'motion':[{'type':'Rotate'}]", "007.json: shapes[1].motion[0].speed: is required")]
    [InlineData("'motion':[{'type':'Rotate','speed':-5}]", "007.json: shapes[1].motion[0].speed: must be a number from 0 to 1000")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,0],'pos2':[1,0],'speed':1e30}]", "007.json: shapes[1].motion[0].speed: must be a number from 0 to 1000")]
    // The direction scales the spin's speed, so its range follows from the speed.
    [InlineData("'motion':[{'type':'Rotate','speed':45,'direction':3e38}]", "007.json: shapes[1].motion[0].direction: must be a number from -22.222221 to 22.222221")]
    [InlineData("'motion':[{'type':'Rotate','speed':1000,'direction':-1.5}]", "007.json: shapes[1].motion[0].direction: must be a number from -1 to 1")]
    [InlineData("'motion':[{'type':'Rotate','speed':5,'pos1':[0,0]}]", "007.json: shapes[1].motion[0].pos1: is not a field of a Rotate motion (expected type, speed, direction)")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,0],'speed':1}]", "007.json: shapes[1].motion[0].pos2: is required")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,0],'pos2':[0,9],'speed':1}]", "007.json: shapes[1].motion[0].pos2: must lie on the screen (x from -2.8125 to 2.8125, y from -5 to 5)")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPointsPendulum','pos1':[0,0],'pos2':[1,0],'speed':1,'dirRight':true}]", "007.json: shapes[1].motion[0].dirRight: is not a field of a MoveBetweenTwoPointsPendulum motion (expected type, pos1, pos2, speed)")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[1,0],'pos2':[1,2],'speed':1}]", "007.json: shapes[1].motion[0].pos2: must lie right of pos1 (the shuttle turns at their x)")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[0,0],'pos2':[1,0],'speed':1,'dirRight':'yes'}]", "007.json: shapes[1].motion[0].dirRight: must be true or false")]
    [InlineData("'motion':[{'type':'Rotate','speed':1},{'type':'Rotate','speed':2}]", "007.json: shapes[1].motion[1]: a shape takes one Rotate (shapes[1].motion[0] is one)")]
    [InlineData("'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,0],'pos2':[1,0],'speed':1},{'type':'Rotate','speed':2},{'type':'MoveBetweenTwoPointsPendulum','pos1':[0,0],'pos2':[1,0],'speed':1}]", "007.json: shapes[1].motion[2]: a shape takes one mover (shapes[1].motion[0] moves it already)")]
    public void Motion_problems_name_the_entry(string motion, string message)
    {
        // The motion goes on a second shape that stays, so the rules for shapes to clear do not
        // get in first.
        var json = Level(CIRCLE + ",{'kind':'nonConsumable','outline':'circle','position':[0,0],'radius':1," + motion + "}");
        // Level has already converted the quotes, so this second Json call finds none left to
        // change.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", Json(json)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The distance must be strictly more than 1: from (0, -3) to (0, -2) is exactly 1 and is
    /// refused. The row with 'power' is also too short, at 0.5, yet the unknown field is reported,
    /// so field names are checked before the distance.
    /// </summary>
    [Theory]
    [InlineData("{'press':[0,-3]}", "007.json: shot.release: is required")]
    [InlineData("{'press':[0,-3],'release':[0,-2]}", "007.json: shot.release: must be more than 1 world unit from press, or the character is not fired")]
    [InlineData("{'press':[0,-3],'release':[0,-2.5],'power':2}", "007.json: shot.power: is not a field of a shot (expected press, release, moment)")]
    [InlineData("{'press':[0,-3],'release':[0,-1],'moment':-0.01}", "007.json: shot.moment: must be a number from 0 to 60")]
    [InlineData("{'press':[0,-3],'release':[0,-1],'moment':60.5}", "007.json: shot.moment: must be a number from 0 to 60")]
    [InlineData("{'press':[0,-3],'release':[0,-1],'moment':'soon'}", "007.json: shot.moment: must be a number")]
    [InlineData("{'press':[3,-3],'release':[0,-1]}", "007.json: shot.press: must lie on the screen (x from -2.8125 to 2.8125, y from -5 to 5)")]
    [InlineData("[0,-3]", "007.json: shot: must be an object")]
    public void Shot_problems_are_named(string shot, string message)
    {
        // A shot follows the shapes, so the valid circle has already been accepted when the shot
        // is read.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", Level(CIRCLE, ",'shot':" + shot)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>A level of <see cref="CIRCLE"/>, then <paramref name="shape"/> (if any), shot from <paramref name="press"/>.</summary>
    static string ZoneLevel(string press, string shape = "") =>
        Level(CIRCLE + (shape.Length > 0 ? "," + shape : ""), $",'shot':{{'press':{press},'release':[0,-1]}}");

    /// <summary>
    /// The limits themselves are allowed: a press at y -4.03125 passes. Shapes are measured by the
    /// circle around them, not their true edges: the 1.2 by 0.2 box at y -3.5 has a half diagonal
    /// of about 0.61 and so reaches -4.11, under the banner, though its lower side is at -3.6. A
    /// circle of radius 0.5 there stops at -4.0 and passes. A shuttle's height comes from its
    /// shape's rotation: at 70 degrees, x -2 lies at y -2 * tan 70, about -5.5, although both its
    /// points have y 0.
    /// </summary>
    [Theory]
    // The press: under the banner, the hearts, the cash bar; just outside each, and in the gap between the two boxes.
    [InlineData("[0,-4.2]", "", "007.json: shot.press: lies under the ad banner (y below -4.03125)")]
    [InlineData("[-1,4.5]", "", "007.json: shot.press: lies under the hearts (x below 0, y above 4.1875)")]
    [InlineData("[-2.8,4.9]", "", "007.json: shot.press: lies under the hearts (x below 0, y above 4.1875)")]
    [InlineData("[2,4.5]", "", "007.json: shot.press: lies under the cash bar (x above 0.703125, y above 4.125)")]
    [InlineData("[0,-4.03]", "", null)]
    [InlineData("[0,-4.03125]", "", null)]
    [InlineData("[-1,4.18]", "", null)]
    [InlineData("[2,4.12]", "", null)]
    [InlineData("[0.35,4.9]", "", null)]
    // Shapes to clear: their outline, and the whole path each mover takes it along.
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[2,4],'radius':0.2}", "007.json: shapes[1]: a shape to clear reaches under the cash bar (x above 0.703125, y above 4.125)")]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'box','position':[0,-3.5],'size':[1.2,0.2]}", "007.json: shapes[1]: a shape to clear reaches under the ad banner (y below -4.03125)")]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0,-3.5],'radius':0.5}", null)]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0,0],'radius':0.4,'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,1],'pos2':[0,-4]," +
        "'speed':1}]}", "007.json: shapes[1].motion[0]: carries a shape to clear under the ad banner (y below -4.03125)")]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[-2,0],'radius':0.3,'motion':[{'type':'Rotate','speed':90}," +
        "{'type':'MoveBetweenTwoPointsPendulum','pos1':[-2,0],'pos2':[-2,4.5],'speed':1}]}", "007.json: shapes[1].motion[1]: carries a shape to clear under the hearts (x below 0, y above 4.1875)")]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0.35,3.95],'radius':0.2,'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[0,0],'pos2':[2,0]," +
        "'speed':1}]}", "007.json: shapes[1].motion[0]: carries a shape to clear under the cash bar (x above 0.703125, y above 4.125)")]
    // A shuttle runs along its shape's own x axis, through its position, not between its two points.
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0,0],'rotation':30,'radius':0.3,'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-2,-4],'pos2':[2,4]," +
        "'speed':1}]}", null)]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0,0],'rotation':70,'radius':0.3,'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-2,0],'pos2':[2,0]," +
        "'speed':1}]}", "007.json: shapes[1].motion[0]: carries a shape to clear under the ad banner (y below -4.03125)")]
    [InlineData("[0,-3]", "{'kind':'consumable','outline':'circle','position':[0,0],'radius':0.3,'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-2,0],'pos2':[2,0]," +
        "'speed':1},{'type':'Rotate','speed':10}]}", "007.json: shapes[1].motion[0]: never turns back, and would carry a shape to clear off the screen (a shuttle turns only while its shape's x axis points right and does not spin)")]
    // Shapes that stay may be anywhere.
    [InlineData("[0,-3]", "{'kind':'nonConsumable','outline':'box','position':[0,-4.8],'size':[5,0.4]}", null)]
    [InlineData("[0,-3]", "{'kind':'nonConsumable','outline':'circle','position':[0,0],'radius':0.4,'motion':[{'type':'MoveBetweenTwoPoints','pos1':[-2,4.8],'pos2':[2,4.8],'speed':1}]}", null)]
    public void Play_stays_clear_of_the_banner_and_the_HUD(string press, string shape, string? message)
    {
        // ZoneLevel releases at (0, -1), more than 1 unit from each press used here, so the
        // minimum shot distance does not interfere.
        var json = ZoneLevel(press, shape);
        // A null message marks a level that must be accepted. Parse returning without an exception
        // is the whole check, since a throw would fail the test by itself.
        if (message is null)
        {
            LevelFileReader.Parse("007.json", json);
            return;
        }
        Assert.Equal(message, Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", json)).Message);
    }

    /// <summary>
    /// Reach is centre plus surrounding radius: 2.6 + 0.3 = 2.9 crosses the edge at 2.8125, while
    /// 2.5 + 0.3 = 2.8 does not. For the 0.5 square the radius is half its diagonal, 0.35355338.
    /// Shapes that stay may hang over the edge, as the one at 2.8 does, but they too are refused a
    /// shuttle that never turns: at 90 degrees x does not change along the path, and at 180 it runs
    /// the wrong way. At 30 degrees x still grows along the axis, so the shuttle meets its ends.
    /// </summary>
    [Theory]
    // A shape to clear seen whole: its centre a radius inside every edge, where it starts and all along its path.
    [InlineData("{'kind':'consumable','outline':'circle','position':[2.6,0],'radius':0.3}",
        "007.json: shapes[1]: a shape to clear reaches off the screen (x above 2.8125); keep its centre 0.3 inside the edge")]
    [InlineData("{'kind':'consumable','outline':'box','position':[-2.5,1],'rotation':45,'size':[0.5,0.5]}",
        "007.json: shapes[1]: a shape to clear reaches off the screen (x below -2.8125); keep its centre 0.35355338 inside the edge")]
    [InlineData("{'kind':'consumable','outline':'circle','position':[0,0],'radius':0.3,'motion':[{'type':'MoveBetweenTwoPoints','pos1':[0,0],'pos2':[2.7,0],'speed':1}]}",
        "007.json: shapes[1].motion[0]: carries a shape to clear off the screen (x above 2.8125)")]
    [InlineData("{'kind':'consumable','outline':'circle','position':[2.5,0],'radius':0.3}", null)]
    [InlineData("{'kind':'nonConsumable','outline':'circle','position':[2.8,0],'radius':0.3}", null)]
    // A shuttle turns at the x of its ends: one whose shape stands upright (or faces left) never reaches them.
    [InlineData("{'kind':'nonConsumable','outline':'box','position':[0,0],'rotation':90,'size':[1,0.3],'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-1,0],'pos2':[1,0],'speed':1}]}",
        "007.json: shapes[1].motion[0]: never turns back, and would carry its shape off the screen for good (a shuttle turns at the x of its ends, so only while its shape's x axis points right and does not spin)")]
    [InlineData("{'kind':'nonConsumable','outline':'box','position':[0,0],'rotation':180,'size':[1,0.3],'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-1,0],'pos2':[1,0],'speed':1}]}",
        "007.json: shapes[1].motion[0]: never turns back, and would carry its shape off the screen for good (a shuttle turns at the x of its ends, so only while its shape's x axis points right and does not spin)")]
    [InlineData("{'kind':'nonConsumable','outline':'box','position':[0,0],'rotation':30,'size':[1,0.3],'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-1,0],'pos2':[1,0],'speed':1}]}", null)]
    public void A_shape_to_clear_is_wholly_on_the_screen_and_every_shuttle_turns_back(string shape, string? message)
    {
        // The press at (0, -3) is clear of every covered zone, which leaves the added shape as the
        // only possible cause of a refusal.
        var json = ZoneLevel("[0,-3]", shape);
        if (message is null)
        {
            LevelFileReader.Parse("007.json", json);
            return;
        }
        // Matching the whole text also tells the two shuttle refusals apart: the wording differs
        // for a shape to clear and a shape that stays.
        Assert.Equal(message, Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", json)).Message);
    }

    [Fact]
    public void Only_the_first_of_several_problems_is_reported()
    {
        // Both shapes are wrong, the first in its radius and the second in its kind. Reading stops
        // at the first in file order, so callers get one problem at a time.
        var json = Level("{'kind':'consumable','outline':'circle','position':[0,0],'radius':-1},{'kind':'x'}");
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", json));
        // Checks the three parts of the exception separately, where the other tests see them only
        // joined into the message.
        Assert.Equal(("007.json", "shapes[0].radius", "must be a number from 0.0078125 to 6"), (e.File, e.FieldPath, e.Reason));
    }

    [Fact]
    public void The_ends_of_every_range_are_read()
    {
        // The circle is there because the other two shapes stay, and a level needs one to clear.
        // They have to be of the staying kind: a star of radius 6 centred on the screen's corner
        // reaches far off the screen and under the banner, which a shape to clear may not.
        var level = LevelFileReader.Parse("007.json", Level(CIRCLE + "," +
            "{'kind':'nonConsumable','outline':'star','position':[-2.8125,-5],'rotation':-360,'points':12,'radius':6,'innerRadius':0.0078125}," +
            "{'kind':'nonConsumable','outline':'box','position':[2.8125,5],'rotation':360,'size':[0.0078125,0.0078125]," +
            " 'motion':[{'type':'Rotate','speed':1000,'direction':1},{'type':'MoveBetweenTwoPoints','pos1':[0,0],'pos2':[1,0],'speed':1000}]}"));

        // Index 0 is the circle, so the shapes at the limits start at 1.
        var (star, box) = (level.Shapes[1], level.Shapes[2]);
        // Exact float comparison works for the smallest length because 0.0078125 is a power of
        // two, so its decimal text converts to float without rounding.
        Assert.Equal((-360f, 6f, LevelFormat.MIN_LENGTH), (star.Rotation, star.Radius, star.InnerRadius));
        // The one-argument Vector2 constructor sets width and height to the same value.
        Assert.Equal((360f, new Vector2(LevelFormat.MIN_LENGTH)), (box.Rotation, box.Size));
        // Direction 1 is the largest allowed at speed 1000, so this motion sits on both limits at
        // once. The order is Rotate before mover, the reverse of the full level above.
        Assert.Equal([new RotateMotion(1000f, 1f), new MoveBetweenTwoPointsMotion(Vector2.Zero, Vector2.UnitX, 1000f)], box.Motion);
    }

    [Fact]
    public void Nesting_deeper_than_a_level_goes_is_refused_where_it_starts()
    {
        // Gives arrays nested inside each other with nothing in the innermost: a depth of 3 gives
        // [[[]]].
        static string Nest(int depth) => new string('[', depth) + new string(']', depth);

        // The level and 15 arrays are as deep as the parser goes: that is read, and refused as no shot.
        var deepest = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", Level(CIRCLE, ",'shot':" + Nest(15))));
        Assert.Equal("007.json: shot: must be an object", deepest.Message);

        // The level object is depth 1, so the 16th array is the first at depth 17 and the one
        // refused. The outermost array is 'shot' itself and each one inside adds [0], which puts
        // the 16th at 'shot' followed by fifteen [0]. With 100,000 arrays the path must still stop
        // there and not grow with the input.
        var deeper = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse("007.json", Level(CIRCLE, ",'shot':" + Nest(100_000))));
        Assert.Equal("007.json: shot" + string.Concat(Enumerable.Repeat("[0]", 15)) + ": nests deeper than 16 levels of objects and arrays", deeper.Message);
    }

    [Fact]
    public void A_negative_zero_is_written_as_zero()
    {
        // Built in code rather than parsed, so that the negative zeros certainly reach the writer.
        // They sit in the position, the rotation, a motion's point and both ends of the shot.
        var level = new LevelDefinition
        {
            FileName = "007.json", LevelId = 7,
            Shapes = [new ShapeDefinition { Kind = ShapeKind.Consumable, Outline = ShapeOutline.Circle, Position = new(-0f, 1f), Rotation = -0f, Radius = 0.4f,
                Motion = [new MoveBetweenTwoPointsMotion(new(-0f, -0f), new(1f, 1f), 1f)] }],
            Shot = new LevelShot(new(-0f, -3f), new(-0f, -1f)),
        };
        // The text has to be searched, because -0f == 0f is true and comparing values after
        // reading back would not show the sign.
        var text = LevelFileWriter.Write(level);
        // The comma and the bracket mark the end of a number in a list, so the search catches a
        // bare -0 without tripping over a value such as -0.5.
        Assert.DoesNotContain("-0,", text);
        Assert.DoesNotContain("-0]", text);
        // Shows that the coordinate is still written, as 0, and not left out.
        Assert.Contains("\"position\": [0, 1]", text);
    }

    [Fact]
    public void Writing_and_reading_back_gives_the_same_level()
    {
        // The values are picked to expose loss: 2.3456789 needs a float's full precision, and
        // trigger, dirRight false, direction 2 and the moment differ from what is read when they
        // are absent or are optional. 'teaches' is put after 'shot' to show that the order of
        // fields in a file is free.
        var original = LevelFileReader.Parse("007.json", Level(
            "{'kind':'consumable','outline':'circle','position':[0.1,2.3456789],'radius':0.4,'colour':'#12ab9f'}," +
            "{'kind':'nonConsumable','outline':'box','position':[1,-1],'rotation':-12.5,'size':[2,0.3],'trigger':true," +
            " 'motion':[{'type':'MoveBetweenTwoPointsEaseInOut','pos1':[-2,3],'pos2':[2,3],'speed':1,'dirRight':false}]}," +
            "{'kind':'consumable','outline':'star','position':[-1,3],'points':6,'radius':0.5,'innerRadius':0.2,'motion':[{'type':'Rotate','speed':45,'direction':2}]}," +
            "{'kind':'consumable','outline':'polygon','position':[2,3.5],'sides':3,'radius':0.3,'motion':[{'type':'MoveBetweenTwoPointsPendulum','pos1':[2,3.5],'pos2':[2,1],'speed':2}]}",
            ",'shot':{'press':[0.123,-3],'release':[0.5,-1.5],'moment':1.27},'teaches':'shuttles'"));

        var text = LevelFileWriter.Write(original);
        var again = LevelFileReader.Parse("007.json", text);

        // Writing a second time must give identical text, so repeated saving does not make numbers
        // drift. On its own this would miss a field the writer drops, since both texts would lack
        // it; the checks below compare with the values that went in.
        Assert.Equal(text, LevelFileWriter.Write(again));
        // Compared with literal values, so an error in reading the shot the first time cannot
        // cancel itself out.
        Assert.Equal(new LevelShot(new(0.123f, -3), new(0.5f, -1.5f), 1.27f), again.Shot);
        Assert.Equal(Trick.Shuttles, again.Teaches);
        // A level that introduces nothing says nothing of it.
        Assert.DoesNotContain("teaches", LevelFileWriter.Write(again with { Teaches = null }));
        for (var i = 0; i < original.Shapes.Count; i++)
        {
            // Motion is emptied on both sides because generated equality compares a list by
            // reference, and two separately parsed lists would differ even with equal entries.
            Assert.Equal(original.Shapes[i] with { Motion = [] }, again.Shapes[i] with { Motion = [] });
            // xUnit compares the two collections entry by entry, which covers the motions left out
            // above, including their order.
            Assert.Equal(original.Shapes[i].Motion, again.Shapes[i].Motion);
        }
    }
}
