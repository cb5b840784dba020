/*
 * Builds a level's switch-driven gadgets, extra cars and drawing area as JSON object trees and
 * appends them to the shared lists props and carProps. Drawbridge, LiftingPlatforms and Cannon
 * take ids from NewId, build the gadget under its id, then add a Button whose ButtonFunc refers to
 * that id. SubCar and BlueCar go through PlaceCar, which copies a template with CarCopy and notes
 * the car in carManagerFields. Objects find one another by id strings, so an id and its Ref must
 * be spelled alike.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Rendering;
using Linewright.Game.Drawing;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;
using static Linewright.Tools.LevelBuilder.J;

namespace Linewright.Tools.LevelBuilder;

/// <summary>Building blocks for the switch-driven gadgets, further cars and the free-draw area.</summary>
sealed partial class LevelSpec
{
    /// <summary>A pressure button on the ground at (x, y) that switches the gadget with the given id.</summary>
    JsonObject Button(float x, float y, string funcId, string funcType)
    {
        // The track finds its target by the child name Cap, and its first key equals the cap's
        // resting height of 0.14 below, so the press starts without a jump. Change them together.
        var press = new AnimationClip("Press");
        press.AddTrack(TrackProperty.LocalPosition, "Cap").Key(0f, new Vector3(0, 0.14f, 0)).Key(0.12f, new Vector3(0, 0.03f, 0));
        return Obj("Button",
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(0.9f, 0.4f)), (nameof(BoxCollider2D.offset), V(0, 0.2f)), (nameof(BoxCollider2D.isTrigger), true)),
                Comp<ButtonFunc>((nameof(ButtonFunc.listTag), Tags("Car", "Tier")), (nameof(ButtonFunc.func), Ref(funcId))),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(press)))))
            .At(x, y).Children(
                Shape("Base", "cube", Color.Hex("#495057"), 0, 0.04f, 0, 1.1f, 0.08f, 1.1f),
                Obj("Cap").At(0, 0.14f).Children(
                    Shape("Top", "cylinder8", Color.Hex("#fa5252"), 0, 0, 0, 0.8f, 0.8f, 0.12f).Rot(90, 0, 0),
                    Shape("Shine", "cylinder8", Color.Hex("#ffa8a8"), 0, 0.07f, 0, 0.4f, 0.4f, 0.02f).Rot(90, 0, 0)));
    }

    /// <summary>
    /// A button at (bx, by) and a drawbridge over the gap from x0 to x1 at height y: two halves,
    /// one unit wide, standing at the gap's edges, that close the gap when the button is pressed.
    /// </summary>
    public LevelSpec Drawbridge(float bx, float by, float x0, float x1, float y, float frames = 10f, bool startsClosed = false)
    {
        // The ids are taken first because FuncBridge refers to its halves, and the button to the
        // bridge, by id.
        string id = NewId("drawbridge"), l = NewId("halfL"), r = NewId("halfR");
        // The root sits in the middle of the gap, and a is the distance from there to the centre
        // of a half, so that a half's outer side lies on the edge. For x0 = 2 and x1 = 8, cx = 5
        // and a = 2.5: the left half covers 2 to 3 and the right one 7 to 8. In a gap under 2 the
        // halves overlap.
        float cx = (x0 + x1) / 2, a = (x1 - x0) / 2 - 0.5f;
        // An sx of -1 mirrors the right half. The scale turns the unit collider into 1 by 0.3, and
        // its centre at -0.15 puts the top level with the bridge's y.
        JsonObject Half(string name, string hid, float lx, float sx) =>
            Obj(name, Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(1f, 1f)), (nameof(BoxCollider2D.friction), 0.9f)),
                    Comp<MeshFilter>((nameof(MeshFilter.mesh), "cube")), Comp<MeshRenderer>((nameof(MeshRenderer.materials), new JsonArray(Mat(Color.Hex("#e8590c"))))))
                .Tag("CanDraw").Id(hid).At(lx, -0.15f).Scale(sx, 0.3f, 1.4f)
                .Children(Shape("Stripe", "cube", Color.Hex("#ffe066"), 0, 0, -0.51f, 0.9f, 0.3f, 0.02f));
        var bridge = Obj("Drawbridge",
                // the halves' colliders join this body, so their scale reaches the physics
                Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic")),
                Comp<FuncBridge>((nameof(FuncBridge.cubeLeft), Ref(l)), (nameof(FuncBridge.cubeRight), Ref(r)), (nameof(FuncBridge.speed), frames), (nameof(FuncBridge.isOpen), startsClosed), (nameof(FuncBridge.useNewCode), true)))
            .Id(id).At(cx, y)
            .Children(Half("Left", l, -a, 1f), Half("Right", r, a, -1f),
                Shape("PostL", "cube", Color.Hex("#495057"), -a - 0.5f, -0.6f, 0, 0.2f, 1.2f, 1.5f),
                Shape("PostR", "cube", Color.Hex("#495057"), a + 0.5f, -0.6f, 0, 0.2f, 1.2f, 1.5f));
        props.Add(bridge);
        props.Add(Button(bx, by, id, "FuncBridge"));
        return this;
    }

    /// <summary>A button at (bx, by) and platforms (centre x, width) that rise from below to height y when it is pressed.</summary>
    public LevelSpec LiftingPlatforms(float bx, float by, float y, float startY, float duration, params float[] xw)
    {
        string id = NewId("lift"), target = NewId("liftTarget"), holders = NewId("liftHolders");
        var container = Obj("Holders").Id(holders);
        // Reads pairs of centre and width: 3, 2, 8, 1.5 gives a platform 2 wide at x = 3 and one
        // 1.5 wide at x = 8. A last value without a partner is skipped.
        for (int i = 0; i + 1 < xw.Length; i += 2)
        {
            // The holder carries x and the platform inside it carries the height. Slab and
            // collider are 0.35 thick and centred at -0.175, so the platform's origin is its top
            // surface and startY is measured to that surface.
            float w = xw[i + 1];
            container.Children(Obj("Holder " + (i / 2 + 1)).At(xw[i], 0).Children(
                Obj("Platform", Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(w, 0.35f)), (nameof(BoxCollider2D.offset), V(0, -0.175f)), (nameof(BoxCollider2D.friction), 0.9f))).Tag("CanDraw").At(0, startY)
                    .Children(Shape("Slab", "cube", Color.Hex("#20c997"), 0, -0.175f, 0, w, 0.35f, 1.5f),
                        Shape("Edge", "cube", Color.Hex("#c3fae8"), 0, -0.02f, -0.76f, w, 0.05f, 0.02f),
                        Shape("Piston", "cube", Color.Hex("#868e96"), 0, -1.6f, 0.2f, 0.25f, 2.8f, 0.25f))));
        }
        // The final height reaches BridgeUp as the position of the Target object, not as a number.
        props.Add(Obj("Lift", Comp<BridgeUp>((nameof(BridgeUp.targetTrans), Ref(target)), (nameof(BridgeUp.bridgeContainer), Ref(holders)), (nameof(BridgeUp.duration), duration)))
            .Id(id).Children(Obj("Target").Id(target).At(0, y), container));
        props.Add(Button(bx, by, id, "BridgeUp"));
        return this;
    }

    /// <summary>A button at (bx, by) and a cannon at (x, y) aimed at angle degrees that fires one ball.</summary>
    public LevelSpec Cannon(float bx, float by, float x, float y, float angle, float force)
    {
        string id = NewId("cannon"), holder = NewId("muzzle"), ball = NewId("ball");
        var fire = new AnimationClip("Fire");
        // Kicks the barrel back 0.25 along local x and returns it by time 0.3. The cannon's root
        // holds the aim rotation, so local x is the firing line at any angle.
        fire.AddTrack(TrackProperty.LocalPosition, "Barrel").Key(0f, Vector3.Zero).Key(0.06f, new Vector3(-0.25f, 0, 0)).Key(0.3f, Vector3.Zero);
        // An inactive ball that FuncCannon refers to as its bullet. The drawn sphere is 0.44
        // across to match the collider radius of 0.22.
        var ballTemplate = Obj("Ball",
                Comp<Rigidbody2D>((nameof(Rigidbody2D.mass), 0.5f), (nameof(Rigidbody2D.isBullet), true)),
                Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), 0.22f)),
                Comp<BulletCannon>((nameof(BulletCannon.force), force), (nameof(BulletCannon.listTagCollider), Tags("Car", "Obstacle"))))
            .Id(ball).Inactive().Children(Shape("Iron", "sphere", Color.Hex("#343a40"), 0, 0, 0, 0.44f, 0.44f, 0.44f));
        // The muzzle is a child of the cannon and not of the barrel, so the recoil does not move
        // it. At 1.15 it lies just past the tube, which ends at 0.45 + 1.1 / 2 = 1.0.
        props.Add(Obj("Cannon",
                Comp<FuncCannon>((nameof(FuncCannon.bullet), Ref(ball)), (nameof(FuncCannon.bulletHolder), Ref(holder))),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(fire)))))
            .Id(id).At(x, y).Rot(0, 0, angle).Children(
                Obj("Barrel").Children(
                    Shape("Tube", "cylinder", Color.Hex("#343a40"), 0.45f, 0, 0, 0.5f, 0.5f, 1.1f).Rot(0, 90, 0),
                    Shape("Ring", "cylinder", Color.Hex("#fab005"), 0.95f, 0, 0, 0.6f, 0.6f, 0.12f).Rot(0, 90, 0)),
                Obj("Muzzle").Id(holder).At(1.15f, 0),
                Shape("Wheel", "cylinder", Color.Hex("#8d5524"), -0.1f, -0.3f, -0.35f, 0.6f, 0.6f, 0.12f),
                Shape("Wheel2", "cylinder", Color.Hex("#8d5524"), -0.1f, -0.3f, 0.35f, 0.6f, 0.6f, 0.12f),
                ballTemplate));
        props.Add(Button(bx, by, id, "FuncCannon"));
        return this;
    }

    /// <summary>A car template copy whose ids are made unique inside the level.</summary>
    static JsonObject CarCopy(int template, string prefix, string recolour = null)
    {
        // Works on the serialised text, so the recolouring reaches the body colour wherever the
        // template uses it, at any depth.
        var text = CarTemplates.Build(template).ToJsonString();
        if (recolour != null) text = text.Replace(J.Hex(CarLook(template)), recolour);
        var node = JsonNode.Parse(text)!.AsObject();
        // Has to run before links to objects outside the template are added, since Prefix rewrites
        // refs as well as ids.
        Prefix(node, prefix);
        return node;
    }

    /// <summary>
    /// The colour CarCopy searches for. It must match what the template contains; otherwise the
    /// replacement finds nothing and the car keeps its colour without an error.
    /// </summary>
    static Color CarLook(int template) => template switch { 0 => Color.Hex("#ffc93c"), 2 => Color.Hex("#38d9a9"), _ => Color.Hex("#ffc93c") };

    /// <summary>
    /// Walks the tree and puts prefix before the string in each id and ref, so links inside a copy
    /// still meet while two copies do not clash: with sub3, car becomes sub3car on both sides. An
    /// id that is not a string makes GetValue throw.
    /// </summary>
    static void Prefix(JsonNode node, string prefix)
    {
        if (node is JsonObject o)
        {
            if (o["id"] is JsonValue id) o["id"] = prefix + id.GetValue<string>();
            if (o["ref"] is JsonValue r) o["ref"] = prefix + r.GetValue<string>();
            foreach (var kv in o.ToList()) if (kv.Value != null) Prefix(kv.Value, prefix);
        }
        else if (node is JsonArray a) foreach (var e in a) if (e != null) Prefix(e, prefix);
    }

    /// <summary>
    /// PlaceCar hands this array to carManagerFields once and keeps adding to the same instance, so
    /// the listCar field grows with later cars.
    /// </summary>
    readonly JsonArray otherCars = new();

    JsonObject PlaceCar(int template, string prefix, float x, float y, string recolour, (string, JsonNode)[] carFields, bool crashSensor)
    {
        // The prefix should come from NewId, because the car is referred to as prefix + "car" from
        // here on.
        var car = CarCopy(template, prefix, recolour);
        car["position"] = V(x, y + 0.75f, 0);
        // First throws if the template has no Car component, so a wrong template fails while the
        // level is being built.
        var carComp = car["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "Car")!.AsObject();
        // Overwrites what the template set, or adds the field. A JSON node can have only one
        // parent, so callers pass fresh values.
        foreach (var (k, v) in carFields) carComp[k] = v;
        // The sensor is added after CarCopy, so its ref is written with the prefix already in it;
        // inside the copy it would get the prefix twice. Its thin box covers 0.66 to 0.78 above
        // the car's root.
        if (crashSensor)
            car.Children(Obj("RoofSensor",
                    Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(0.7f, 0.12f)), (nameof(BoxCollider2D.offset), V(-0.1f, 0.72f))),
                    Comp<CollisionDetector>((nameof(CollisionDetector.listTagCollider), Tags("Car", "CanDraw", "Obstacle", MapGenerator.StoneTag)), (nameof(CollisionDetector.car), Ref(prefix + "car"))))
                .Layer(8));
        carProps.Add(car);
        otherCars.Add(Ref(prefix + "car"));
        if (!carManagerFields.Any(f => f.Item1 == "listCar")) carManagerFields.Add(("listCar", otherCars));
        return car;
    }

    /// <summary>A sub car that drives along with the main car; its explosion loses the level when explodeLoses.</summary>
    public LevelSpec SubCar(float x, float y, bool explodeLoses = true, bool crashSensor = true)
    {
        // A null recolour leaves template 2 in its own colour.
        PlaceCar(2, NewId("sub"), x, y, null, new (string, JsonNode)[] { ("isSubCar", true), ("isExplodeLose", explodeLoses) }, crashSensor);
        return this;
    }

    /// <summary>
    /// A blue car driving right, and its own blue flag; both cars must reach their flags. Without the crash
    /// sensor its roof meeting ground does not lose, as for the yellow car.
    /// </summary>
    public LevelSpec BlueCar(float x, float y, float flagX, float flagY, bool crashSensor = true)
    {
        string prefix = NewId("blue");
        PlaceCar(0, prefix, x, y, "#339af0", new (string, JsonNode)[] { ("isSubCar", true), ("isBlueCar", true) }, crashSensor);
        // The flag's id and the two manager fields below have fixed names, unlike the car's
        // prefix, so call this at most once per level.
        carProps.Add(Flag("BlueFlag", "flagBlue", new Vector2(flagX, flagY), Color.Hex("#339af0")));
        carManagerFields.Add(("carBlueRight", Ref(prefix + "car")));
        carManagerFields.Add(("flagBlue", Ref("flagBlue")));
        return this;
    }

    /// <summary>
    /// A free-draw area (centre, size): a drawing made in it becomes a falling ribbon body, and the
    /// end of the drawing starts the cars.
    /// </summary>
    public LevelSpec FreeDrawArea(float cx, float cy, float w, float h, float lengthLimit = 0f)
    {
        // DrawArea refers to its path, pipe and drawings holder by these ids, and
        // StartCarsOnEndDraw refers back to the area. The id "input" is not made here, so the
        // level must hold an object with it.
        string id = NewId("drawArea"), path = NewId("path"), pipe = NewId("pipe"), clones = NewId("drawings");
        var tint = Color.Hex("#e7f5ff");
        // Five points for four sides, the first repeated to close the outline. They are measured
        // from the area's centre, which needs useWorldSpace to be off on the frame: a 4 by 2 area
        // runs from (-2, -1) to (2, 1).
        var frame = new JsonArray(V(-w / 2, -h / 2, -0.2f), V(w / 2, -h / 2, -0.2f), V(w / 2, h / 2, -0.2f), V(-w / 2, h / 2, -0.2f), V(-w / 2, -h / 2, -0.2f));
        // The holder is a prop of its own, so drawings put in it do not hang under the area.
        props.Add(Obj("Drawings").Id(clones));
        // Path and Pipe start inactive and are reached by id. The stroke width 0.2 is written for
        // both the area and the Path line, and the orange for those two and the pipe, so change
        // them together. The Panel's z of 1.5 keeps it behind the frame at -0.2.
        props.Add(Obj("DrawArea",
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(w, h)), (nameof(BoxCollider2D.isTrigger), true)),
                Comp<DrawArea>((nameof(DrawArea.path), Ref(path)), (nameof(DrawArea.listClones), Ref(clones)), (nameof(DrawArea.pipeObj), Ref(pipe)),
                    (nameof(DrawArea.colorStart), "#ff922b"), (nameof(DrawArea.colorEnd), "#ff922b"), (nameof(DrawArea.widthStart), 0.2f), (nameof(DrawArea.widthEnd), 0.2f),
                    (nameof(DrawArea.verticesDistance), 0.3f), (nameof(DrawArea.overlapHandling), "None"), (nameof(DrawArea.lenghLimit), lengthLimit), (nameof(DrawArea.isCleanEndDraw), true)),
                Comp<StartCarsOnEndDraw>((nameof(StartCarsOnEndDraw.drawArea), Ref(id)), (nameof(StartCarsOnEndDraw.drawControl), Ref("input"))))
            .Id(id).Layer(2).At(cx, cy).Children(
                Obj("Pointer", Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic")), Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), 0.5f), (nameof(CircleCollider2D.isTrigger), true))).Layer(2),
                Obj("Path", Comp<LineRenderer>((nameof(LineRenderer.width), 0.2f), (nameof(LineRenderer.color), "#ff922b"))).Id(path).Inactive(),
                Obj("Pipe",
                        Comp<Rigidbody2D>((nameof(Rigidbody2D.mass), 1f), (nameof(Rigidbody2D.gravityScale), 1f)),
                        Comp<MeshFilter>(), Comp<MeshRenderer>(),
                        Comp<PipeMeshGenerator>((nameof(PipeMeshGenerator.pipeMaterial), Mat(Color.Hex("#ff922b"))), (nameof(PipeMeshGenerator.flatShading), true), (nameof(PipeMeshGenerator.makeDoubleSided), true)))
                    .Id(pipe).Tag("DrawObj").Inactive(),
                Obj("Frame", Comp<LineRenderer>((nameof(LineRenderer.points), frame), (nameof(LineRenderer.width), 0.08f), (nameof(LineRenderer.color), "#74c0fc"), (nameof(LineRenderer.dash), 0.3f), (nameof(LineRenderer.useWorldSpace), false))),
                Shape("Panel", "quad", tint, 0, 0, 1.5f, w, h, 1f, "Unlit")));
        return this;
    }
}
