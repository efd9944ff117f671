/*
 * Builds the camera and the ball that rendering tests put in their scene; each helper makes a
 * scene object, places it and returns the added component, through which a test reaches the
 * object.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

static class RenderFixtures
{
    /// <summary>A main camera at the origin seeing 10 units of height (5.625 of width on the 720×1280 screen).</summary>
    public static Camera MainCamera(Vector3? at = null)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        o.Transform.Position = at ?? new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        // Size is half the visible height.
        c.Size = 5f;
        return c;
    }

    public static SpriteRenderer Ball(Vector2 at, float diameter = 1f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Circle(diameter);
        return r;
    }
}
