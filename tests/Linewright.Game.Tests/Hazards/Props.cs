using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests;

/// <summary>
/// Level objects added to level 1 while it plays (ground left of x = -1.5 and right of 1.5, top at
/// y = -2; the main car parked at x = -5). They live under the attempt's map, so they go with it.
/// </summary>
static class Props
{
    public static TestGame Level1()
    {
        var g = new TestGame();
        g.StartLevel(1);
        return g;
    }

    public static Car MainCar(this TestGame g) => g.Map.content.GetComponentInChildren<CarManager>().MainCar;
    public static CarManager Cars(this TestGame g) => g.Map.content.GetComponentInChildren<CarManager>();

    public static SceneObject Add(this TestGame g, string name, float x, float y, string tag = "Untagged")
    {
        var o = g.World.CreateObject(name, g.Map.content.transform);
        o.tag = tag;
        o.transform.position = new Vector3(x, y, 0);
        return o;
    }

    public static BoxCollider2D Box(this SceneObject o, float w, float h, bool trigger = false)
    {
        var box = new BoxCollider2D { size = new Vector2(w, h), isTrigger = trigger };
        o.AddComponent(box);
        return box;
    }

    public static Rigidbody2D Body(this SceneObject o, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1f)
    {
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        return rb;
    }

    /// <summary>A loose dynamic box with the tag, falling from (x, y).</summary>
    public static Rigidbody2D Crate(this TestGame g, string tag, float x, float y, float size = 0.4f)
    {
        var o = g.Add("Crate", x, y, tag);
        var rb = o.Body();
        o.Box(size, size);
        return rb;
    }

    public static Vector3 Wheel(this Car car, string name) => car.transform.Find("Wheels/" + name).position;

    /// <summary>A sub car parked on the left ground, like the level's own extra cars.</summary>
    public static Car SubCar(this TestGame g, float x)
    {
        var cars = g.Cars();
        var sub = g.World.Clone(cars.listCars[0], cars.transform, new Vector3(x, -1.25f, 0)).GetComponent<Car>();
        sub.isSubCar = true;
        cars.listCar.Add(sub);
        return sub;
    }
}
