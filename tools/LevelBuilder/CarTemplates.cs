/*
 * Builds the JSON object tree of one toy car from a row of a fixed table of looks. Build turns the
 * row's length, height and wheel scale into half sizes and axle positions, then hands them to
 * BodyShapes for the drawn parts and to Wheel for the two wheel bodies, and takes the smoke and
 * fire systems from EffectTemplates. Positions are relative to the chassis centre, with the front
 * at positive x. The pieces refer to each other by the string ids "car", "front", "back", "smoke"
 * and "fire", so an id and its Ref calls must change together.
 */
using System.Text.Json.Nodes;
using Linewright.Runtime.Rendering;
using Linewright.Game.Drawing;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;
using static Linewright.Tools.LevelBuilder.J;

namespace Linewright.Tools.LevelBuilder;

/// <summary>The toy cars, one per skin: a chassis body, a cabin, trim, and two motorised wheels.</summary>
static class CarTemplates
{
    public const float WheelRadius = 0.32f;

    /// <summary>
    /// The style picks a branch in BodyShapes, and wheelScale multiplies WheelRadius for the
    /// collider and the drawn wheel alike.
    /// </summary>
    record Look(string name, Color body, Color cabin, Color trim, float length, float height, string style, float wheelScale);

    /// <summary>
    /// A row's position is the index given to Build and part of the object's name: row 3 becomes
    /// "Car 3". Inserting a row in the middle therefore renumbers the cars after it.
    /// </summary>
    static readonly Look[] Looks =
    {
        new("Sunny",     Color.Hex("#ffc93c"), Color.Hex("#fff3c4"), Color.Hex("#e8553d"), 1.7f, 0.42f, "coupe",  1.0f),
        new("Berry",     Color.Hex("#d6336c"), Color.Hex("#ffd6e7"), Color.Hex("#5f3dc4"), 1.8f, 0.44f, "van",    1.0f),
        new("Mint",      Color.Hex("#38d9a9"), Color.Hex("#e6fcf5"), Color.Hex("#1c7ed6"), 1.7f, 0.40f, "pickup", 1.05f),
        new("Midnight",  Color.Hex("#364fc7"), Color.Hex("#a5d8ff"), Color.Hex("#ffd43b"), 1.8f, 0.36f, "sport",  0.95f),
        new("Tangerine", Color.Hex("#ff922b"), Color.Hex("#fff4e6"), Color.Hex("#2b8a3e"), 1.6f, 0.48f, "jeep",   1.15f),
        new("Bubblegum", Color.Hex("#f783ac"), Color.Hex("#f8f0fc"), Color.Hex("#15aabf"), 1.5f, 0.46f, "bubble", 1.0f),
    };

    /// <summary>
    /// Build takes 0 to Count - 1; any other index throws when the table is read.
    /// </summary>
    public static int Count => Looks.Length;

    public static JsonObject Build(int index)
    {
        var k = Looks[index];
        float hl = k.length / 2, hh = k.height / 2;
        float r = WheelRadius * k.wheelScale;
        float axleY = -hh - 0.05f;
        // The inset equals the unscaled wheel radius but is a separate literal. At scale 1 the
        // tire ends level with the chassis: 0.85 - 0.32 + 0.32 = 0.85 for row 0. Row 4, at scale
        // 1.15, reaches 0.48 + 0.368 = 0.848, just past its 0.8.
        float axleX = hl - 0.32f;

        // The outline runs counterclockwise from the lower rear corner, with both upper corners
        // cut. Row 0 slopes at the front from (0.85, 0.126) to (0.70, 0.21). It ends at the
        // chassis top, so the cabin is not part of this collider.
        var chassis = new JsonArray(V(-hl, -hh), V(hl, -hh), V(hl, hh * 0.6f), V(hl - 0.15f, hh), V(-hl + 0.1f, hh), V(-hl, hh * 0.7f));
        // Ref("car", 0) and Ref("car", 1) follow the order of the two WheelJoint2D below, front
        // first; swapping the joints alone would mismatch frontwheel and backwheel.
        var car = Obj("Car " + index,
                Comp<Rigidbody2D>((nameof(Rigidbody2D.mass), 1.6f), (nameof(Rigidbody2D.angularDrag), 0.3f)),
                Comp<PolygonCollider2D>((nameof(PolygonCollider2D.points), chassis), (nameof(PolygonCollider2D.friction), 0.4f)),
                Comp<Car>((nameof(Car.frontwheel), Ref("car", 0)), (nameof(Car.backwheel), Ref("car", 1)), (nameof(Car.speedF), 620f), (nameof(Car.torqueF), 40f),
                    (nameof(Car.effectSmoke), Ref("smoke")), (nameof(Car.effectFire), Ref("fire"))),
                Comp<WheelJoint2D>((nameof(WheelJoint2D.connectedBody), Ref("front")), (nameof(WheelJoint2D.motorValue), new JsonObject { ["motorSpeed"] = 0, ["maxMotorTorque"] = 40 }),
                    (nameof(WheelJoint2D.suspension), new JsonObject { ["dampingRatio"] = 0.7f, ["frequency"] = 5f, ["angle"] = 90f })),
                Comp<WheelJoint2D>((nameof(WheelJoint2D.connectedBody), Ref("back")), (nameof(WheelJoint2D.motorValue), new JsonObject { ["motorSpeed"] = 0, ["maxMotorTorque"] = 40 }),
                    (nameof(WheelJoint2D.suspension), new JsonObject { ["dampingRatio"] = 0.7f, ["frequency"] = 5f, ["angle"] = 90f })))
            .Id("car").Tag("Car").Layer(8);

        var body = Obj("Body").Children(BodyShapes(k, hl, hh).ToArray());
        var wheels = Obj("Wheels").Children(Wheel("FrontWheel", "front", axleX, axleY, r, k), Wheel("BackWheel", "back", -axleX, axleY, r, k));
        // the exhaust points back and a little up (the cone's axis is local up)
        var smoke = Obj("Smoke", Comp<EffectNormal>((nameof(EffectNormal.particle), Ref("smoke"))), EffectTemplates.CarSmokeSystem())
            .Id("smoke").At(-hl - 0.1f, -hh + 0.1f, 0).Rot(0, 0, 80f);
        // The flames sit on the Fire object itself and the dark smoke on a child, so switching on
        // the inactive parent brings in both.
        var (flames, fireSmoke) = EffectTemplates.CarFireSystems();
        var fire = Obj("Fire", Comp<EffectNormal>((nameof(EffectNormal.particle), Ref("fire"))), flames).Id("fire").Inactive().At(0, hh + 0.1f, -0.2f)
            .Children(Obj("FireSmoke", fireSmoke).At(0, 0.35f, 0));
        return car.Children(body, wheels, smoke, fire);
    }

    static IEnumerable<JsonObject> BodyShapes(Look k, float hl, float hh)
    {
        yield return Shape("Chassis", "cube", k.body, 0, 0, 0, k.length, k.height, 1.1f);
        yield return Shape("Bumper", "cube", k.trim, hl - 0.02f, -hh + 0.08f, 0, 0.14f, 0.14f, 1.15f);
        yield return Shape("RearBumper", "cube", k.trim, -hl + 0.02f, -hh + 0.08f, 0, 0.12f, 0.14f, 1.15f);
        yield return Shape("Light", "cube", Color.Hex("#fff9db"), hl + 0.01f, 0.02f, -0.35f, 0.06f, 0.1f, 0.16f, "Unlit");
        switch (k.style)
        {
            case "van":
                yield return Shape("Cabin", "cube", k.body, -0.12f, hh + 0.28f, 0, k.length * 0.8f, 0.56f, 1.0f);
                // The window's place is fixed while the cabin scales with the length. At 1.8 the
                // cabin spans -0.84 to 0.6 and the window also ends at 0.6; another length
                // separates those edges.
                yield return Shape("Window", "cube", k.cabin, 0.45f, hh + 0.3f, 0, 0.3f, 0.34f, 1.04f);
                yield return Shape("Stripe", "cube", k.trim, -0.1f, 0.02f, 0, k.length * 0.9f, 0.08f, 1.12f);
                break;
            case "pickup":
                yield return Shape("Cabin", "cube", k.body, 0.2f, hh + 0.25f, 0, 0.6f, 0.5f, 1.0f);
                yield return Shape("Window", "cube", k.cabin, 0.3f, hh + 0.28f, 0, 0.36f, 0.3f, 1.04f);
                yield return Shape("Bed", "cube", k.trim, -0.5f, hh + 0.06f, 0, 0.6f, 0.12f, 1.05f);
                break;
            case "sport":
                yield return Shape("Cabin", "wedge", k.cabin, -0.1f, hh + 0.16f, 0, 0.9f, 0.32f, 0.95f);
                yield return Shape("Spoiler", "cube", k.trim, -hl + 0.1f, hh + 0.2f, 0, 0.16f, 0.06f, 1.1f);
                yield return Shape("SpoilerPost", "cube", k.trim, -hl + 0.12f, hh + 0.1f, 0, 0.05f, 0.16f, 0.6f);
                break;
            case "jeep":
                yield return Shape("Cabin", "cube", k.cabin, -0.15f, hh + 0.25f, 0, 0.9f, 0.5f, 1.0f);
                yield return Shape("Roof", "cube", k.trim, -0.15f, hh + 0.52f, 0, 1.0f, 0.08f, 1.08f);
                yield return Shape("Spare", "cylinder8", Color.Hex("#343a40"), -hl - 0.08f, 0.05f, 0, 0.36f, 0.36f, 0.16f);
                break;
            case "bubble":
                // The dome's centre is only 0.15 above the chassis top, so its lower part sinks
                // into the body, and the antenna starts inside it.
                yield return Shape("Dome", "sphere", k.cabin, 0.0f, hh + 0.15f, 0, 1.0f, 0.75f, 1.0f);
                yield return Shape("Antenna", "cube", k.trim, -0.4f, hh + 0.45f, 0, 0.04f, 0.4f, 0.04f);
                yield return Shape("Ball", "sphere", k.trim, -0.4f, hh + 0.67f, 0, 0.12f, 0.12f, 0.12f);
                break;
            // "coupe" has no case of its own and lands here, as would a misspelt style, without an
            // error.
            default:
                yield return Shape("Cabin", "cube", k.cabin, -0.1f, hh + 0.22f, 0, 0.85f, 0.44f, 1.0f);
                yield return Shape("Roof", "cube", k.body, -0.1f, hh + 0.46f, 0, 0.95f, 0.06f, 1.05f);
                break;
        }
    }

    /// <summary>
    /// The tire's diameter is twice the collider radius, so the drawn edge matches the physical
    /// one. The tire's face lies at z -0.25; hub and spoke are centred at -0.27 and -0.31 to stand
    /// out in front of it.
    /// </summary>
    static JsonObject Wheel(string name, string id, float x, float y, float r, Look k) =>
        Obj(name,
                Comp<Rigidbody2D>((nameof(Rigidbody2D.mass), 0.3f), (nameof(Rigidbody2D.angularDrag), 0.2f)),
                Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), r), (nameof(CircleCollider2D.friction), 1.4f)))
            .Id(id).Tag("Tier").Layer(8).At(x, y, 0)
            .Children(
                Shape("Tire", "cylinder", Color.Hex("#2b2f33"), 0, 0, 0, r * 2, r * 2, 0.5f),
                Shape("Hub", "cylinder8", k.trim, 0, 0, -0.27f, r * 1.1f, r * 1.1f, 0.06f),
                Shape("Spoke", "cube", Color.Hex("#f8f9fa"), 0, 0, -0.31f, r * 1.2f, 0.07f, 0.03f));
}
