/*
 * Builds hazards, pickups and pedestrians as JSON object trees, and holds the lists and the id
 * counter that the gadgets and cars use too. A typical method makes a root with its colliders and
 * game component, hangs plain shapes under it for looks, appends it to props or looseProps and
 * returns this, so calls chain. NewId serves the objects that refer to each other, as in Saw and
 * Tunnels. Animation tracks find their target by child name, so renaming a child means changing
 * its clip as well.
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

/// <summary>Building blocks for the hazards and detectors, each with its low-poly look.</summary>
sealed partial class LevelSpec
{
    /// <summary>Objects placed under the level's moving part.</summary>
    public readonly List<JsonObject> props = new();
    /// <summary>Objects that start as kinematic and fall free when the cars start.</summary>
    public readonly List<JsonObject> looseProps = new();
    /// <summary>Further cars and flags, placed under the car manager.</summary>
    public readonly List<JsonObject> carProps = new();
    /// <summary>
    /// Field names and values for the car manager, collected while cars are placed: PlaceCar adds
    /// listCar once, and BlueCar adds carBlueRight and flagBlue.
    /// </summary>
    readonly List<(string, JsonNode)> carManagerFields = new();
    int ids;

    /// <summary>
    /// The counter is shared by all kinds, so a Saw built first gets saw1 and sawPath2, and the
    /// numbers depend on the order of calls. A kind should not end in a digit, or a1 with 2 and a
    /// with 12 would give the same id.
    /// </summary>
    string NewId(string kind) => kind + (++ids);

    /// <summary>
    /// Makes new nodes on each call, because a JSON node can have only one parent and so cannot be
    /// shared between components.
    /// </summary>
    static JsonArray Tags(params string[] tags) => new(tags.Select(t => (JsonNode)t).ToArray());
    static JsonNode Clip(AnimationClip clip) => RecordJson.Of(clip);

    /// <summary>A four-sided pyramid one unit across and high, its base on y = 0.</summary>
    static Mesh Pyramid()
    {
        var apex = new Vector3(0, 1, 0);
        var b = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        // Index 0 is the apex and 1 to 4 are the base corners in order round the square; the
        // triangles count on this.
        var v = new List<Vector3> { apex, b[0], b[1], b[2], b[3] };
        // Four sides, then two triangles for the base. The corners are ordered so that the cross
        // product of a triangle's first two edges points outwards: 0, 2, 1 gives (0, 0.5, -1), the
        // front side. Reversing one would turn that face inside out.
        var t = new List<int> { 0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4, 1, 2, 3, 1, 3, 4 };
        var m = new Mesh { name = "Pyramid", vertices = v.ToArray(), triangles = t.ToArray() };
        return MeshOps.FlatShade(m);
    }

    /// <summary>
    /// Writes the mesh data into the object, where other shapes name a mesh such as "cube". The
    /// base is at y = 0, so y is the foot of the spike and sy its height.
    /// </summary>
    static JsonObject PyramidShape(string name, Color c, float x, float y, float z, float sx, float sy, float sz) =>
        Obj(name, Comp<MeshFilter>((nameof(MeshFilter.mesh), MeshJson(Pyramid()))), Comp<MeshRenderer>((nameof(MeshRenderer.materials), new JsonArray(Mat(c)))))
            .At(x, y, z).Scale(sx, sy, sz);

    /// <summary>A row of steel spikes standing on y, from x0 to x1.</summary>
    public LevelSpec Spikes(float x0, float x1, float y)
    {
        // x0 must be less than x1, or the collider and the plate get no positive width.
        float w = x1 - x0, cx = (x0 + x1) / 2;
        // The box ends 0.5 above y while the front spikes end at 0.1 + 0.6 = 0.7, so the drawn
        // points reach above the surface that is hit.
        var o = Obj("Spikes",
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(w, 0.5f)), (nameof(BoxCollider2D.offset), V(0, 0.25f))),
                Comp<Spike>((nameof(Spike.listTagCollider), Tags("Car", "Tier"))))
            .Tag("Spikes").At(cx, y);
        o.Children(Shape("Plate", "cube", Color.Hex("#495057"), 0, 0.05f, 0, w, 0.1f, 1.6f));
        // About one spike per 0.42 units, but at least two: a width of 4.2 gives 10, while 0.5
        // rounds to 1 and is raised to 2.
        int n = Math.Max(2, (int)MathF.Round(w / 0.42f));
        for (int i = 0; i < n; i++)
        {
            // The middle of the i-th of n equal slots. With width 4.2 and 10 spikes the first
            // stands at -1.89 and the last at 1.89, half a slot inside the plate.
            float x = -w / 2 + (i + 0.5f) * w / n;
            o.Children(PyramidShape("Spike " + (i + 1), Color.Hex(i % 2 == 0 ? "#ced4da" : "#adb5bd"), x, 0.1f, -0.35f, 0.34f, 0.6f, 0.34f));
            o.Children(PyramidShape("Back " + (i + 1), Color.Hex("#adb5bd"), x, 0.1f, 0.35f, 0.34f, 0.5f, 0.34f));
        }
        props.Add(o);
        return this;
    }

    /// <summary>A round rock; a loose one falls and rolls once the cars start.</summary>
    public LevelSpec Rock(float x, float y, float radius, bool canExplode = false, bool loose = false, float mass = 3f)
    {
        // The Rigidbody2D must stay the first component, because the fixed case below changes
        // component 0. The Rock component needs its full name, since inside nameof the short one
        // would mean this method.
        var o = Obj("Rock",
                Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic"), (nameof(Rigidbody2D.mass), mass), (nameof(Rigidbody2D.angularDrag), 0.4f)),
                Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), radius), (nameof(CircleCollider2D.friction), 0.8f)),
                Comp<Linewright.Game.Vehicle.Rock>((nameof(Linewright.Game.Vehicle.Rock.canExplode), canExplode)))
            .Tag("Obstacle").At(x, y);
        var grey = Color.Hex(canExplode ? "#b08968" : "#868e96");
        // Sizes are multiples of radius, so the rock keeps its proportions. The lumps are looks
        // only; the collider stays a plain circle.
        o.Children(
            Shape("Stone", "sphere", grey, 0, 0, 0, radius * 2f, radius * 2f, radius * 2f),
            Shape("Lump", "sphere", grey.Scale(0.85f), radius * 0.35f, radius * 0.3f, -radius * 0.35f, radius * 1.1f, radius * 0.9f, radius * 1.0f),
            Shape("Lump2", "sphere", grey.Scale(1.1f), -radius * 0.4f, -radius * 0.2f, -radius * 0.4f, radius * 0.9f, radius * 0.8f, radius * 0.8f));
        if (canExplode) o.Children(Shape("Fuse", "cylinder8", Color.Hex("#e03131"), 0, radius * 0.2f, -radius * 0.95f, radius * 0.7f, radius * 0.7f, 0.05f));
        // A loose rock keeps the Kinematic body it was built with, which looseProps expects.
        if (loose) looseProps.Add(o);
        else
        {
            // a fixed rock holds still
            o["components"]![0]!["bodyType"] = "Static";
            props.Add(o);
        }
        return this;
    }

    /// <summary>A spinning saw blade that travels through the points (a loop), one leg per legTime.</summary>
    public LevelSpec Saw(float radius, float legTime, params float[] xy)
    {
        string id = NewId("saw"), path = NewId("sawPath");
        var points = Obj("Path").Id(path);
        // Reads x, y pairs and skips a last lone number. At least one pair is needed, because the
        // saw starts at xy[0], xy[1] and an empty list would throw there.
        for (int i = 0; i + 1 < xy.Length; i += 2) points.Children(Obj("Point " + (i / 2 + 1)).At(xy[i], xy[i + 1]));
        var spin = new AnimationClip("Spin", loop: true);
        // Ends on a whole turn, so the loop joins without a jump.
        spin.AddTrack(TrackProperty.LocalEulerAngles, "Blade").Key(0f, Vector3.Zero).Key(0.5f, new Vector3(0, 0, -360));
        var blade = Obj("Blade");
        blade.Children(
            Shape("Disc", "cylinder", Color.Hex("#dee2e6"), 0, 0, 0, radius * 2f, radius * 2f, 0.12f),
            Shape("Hub", "cylinder8", Color.Hex("#fa5252"), 0, 0, -0.08f, radius * 0.5f, radius * 0.5f, 0.06f));
        for (int k = 0; k < 10; k++)
        {
            // Radians for Cos and Sin, turned into degrees for Rot, plus 90 so that a tooth
            // follows the rim: the first stands at (radius, 0) turned by 90, the next 36 degrees
            // on, turned by 126.
            float a = k * MathF.PI * 2 / 10;
            blade.Children(Shape("Tooth " + (k + 1), "wedge", Color.Hex("#adb5bd"), MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0, 0.22f, 0.16f, 0.1f)
                .Rot(0, 0, a * 180f / MathF.PI + 90f));
        }
        // The clip spins the Blade child while MovingSaw is given this root to move, so turning
        // and travel act on different objects.
        var saw = Obj("Saw",
                Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic")),
                Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), radius), (nameof(CircleCollider2D.isTrigger), true)),
                Comp<MovingSawCollider>(),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(spin))), (nameof(Animator.defaultClip), "Spin")))
            .Id(id).At(xy[0], xy[1]).Children(blade);
        // The rig gets no position of its own, so the points, the saw and the rails inside it
        // share the coordinates of xy and line up.
        var rig = Obj("SawRig", Comp<MovingSaw>((nameof(MovingSaw.MovingObj), Ref(id)), (nameof(MovingSaw.pointsDad), Ref(path)), (nameof(MovingSaw.movingTime), legTime)))
            .Children(points, saw);
        // the track the saw runs on, drawn behind it
        for (int i = 0; i + 3 < xy.Length; i += 2) rig.Children(Rail(xy[i], xy[i + 1], xy[i + 2], xy[i + 3]));
        props.Add(rig);
        return this;
    }

    /// <summary>
    /// A bar centred between two points and turned along them: (0, 0) to (3, 4) gives length 5,
    /// centre (1.5, 2) and about 53 degrees. Atan2 also handles vertical legs. Saw calls this for
    /// neighbouring points, so three points give two rails.
    /// </summary>
    static JsonObject Rail(float x0, float y0, float x1, float y1)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        float ang = MathF.Atan2(y1 - y0, x1 - x0) * 180f / MathF.PI;
        return Shape("Rail", "cube", Color.Hex("#495057"), (x0 + x1) / 2, (y0 + y1) / 2, 0.3f, len, 0.08f, 0.08f).Rot(0, 0, ang);
    }

    /// <summary>A crate that holds a car while the car touches it; optionally loose (it falls when the cars start).</summary>
    public LevelSpec Obstacle(float x, float y, float w, float h, bool loose = false)
    {
        // Here y is the crate's underside, so the centre goes h / 2 higher: y = 1 and h = 0.8 put
        // it at 1.4. The body type and the list chosen at the end both follow loose and must
        // agree.
        var o = Obj("Crate",
                Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), loose ? "Kinematic" : "Static"), (nameof(Rigidbody2D.mass), 2f)),
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(w, h)), (nameof(BoxCollider2D.friction), 0.6f)),
                Comp<ObstacleCollision>())
            .Tag("Obstacle").At(x, y + h / 2);
        // The bands at z = -0.62 stand just in front of the box face at -0.6, so they are not
        // hidden in it.
        o.Children(
            Shape("Box", "cube", Color.Hex("#e8a15b"), 0, 0, 0, w, h, 1.2f),
            Shape("Band", "cube", Color.Hex("#a0522d"), 0, 0, -0.62f, w, h * 0.18f, 0.04f),
            Shape("Band2", "cube", Color.Hex("#a0522d"), 0, 0, -0.62f, w * 0.18f, h, 0.04f));
        (loose ? looseProps : props).Add(o);
        return this;
    }

    /// <summary>A spring pad on the ground at (x, y), tilted by angle degrees (positive leans its launch left).</summary>
    public LevelSpec Spring(float x, float y, float force, float angle = 0f, bool stopCar = false)
    {
        // The trigger covers 0.1 to 0.6 above the ground and tilts with the root. As with Rock,
        // the full name is needed because Spring alone would mean this method inside nameof.
        var o = Obj("Spring",
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(1.0f, 0.5f)), (nameof(BoxCollider2D.offset), V(0, 0.35f)), (nameof(BoxCollider2D.isTrigger), true)),
                Comp<Linewright.Game.Vehicle.Spring>((nameof(Linewright.Game.Vehicle.Spring.listTagCollider), Tags("Tier", "Car", "DrawObj")), (nameof(Linewright.Game.Vehicle.Spring.springForce), force), (nameof(Linewright.Game.Vehicle.Spring.stopCar), stopCar),
                    (nameof(Linewright.Game.Vehicle.Spring.efx_Sound), new JsonObject { ["assetName"] = "Gameplay", ["soundName"] = "Spring" })),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(ClipRecipes.Vibrate(0.35f, 0.5f, "Pad"))))))
            .At(x, y).Rot(0, 0, angle);
        // Holds the pieces that shake, since the Vibrate clip is bound to the name Pad. The base
        // is added beside it and stays still.
        var pad = Obj("Pad");
        // a stack of coil turns, alternating light and dark, under a plate
        for (int k = 0; k < 4; k++)
            pad.Children(Shape("Coil " + (k + 1), "cylinder8", Color.Hex(k % 2 == 0 ? "#adb5bd" : "#495057"), 0, 0.1f + k * 0.08f, 0, 0.55f, 0.55f, 0.07f).Rot(90, 0, 0));
        // The plate's underside at 0.39 clears the last coil, which ends at 0.34 + 0.035 = 0.375.
        pad.Children(Shape("Top", "cube", Color.Hex("#40c057"), 0, 0.44f, 0, 1.0f, 0.1f, 1.0f),
            Shape("Arrow", "wedge", Color.Hex("#ffd43b"), 0, 0.52f, -0.3f, 0.3f, 0.08f, 0.3f).Rot(0, 0, 90));
        props.Add(o.Children(Shape("Base", "cube", Color.Hex("#495057"), 0, 0.03f, 0, 1.1f, 0.06f, 1.1f), pad));
        return this;
    }

    /// <summary>A pair of tunnel mouths: entering A at (ax, ay) comes out of B at (bx, by), a little in front of it.</summary>
    public LevelSpec Tunnels(float ax, float ay, float bx, float by, bool oneTime = false, float exitDx = 1.1f)
    {
        // All four ids are needed before either mouth is built, since each mouth refers to the
        // other and to the other's exit.
        string a = NewId("tunnelA"), b = NewId("tunnelB"), ea = NewId("exitA"), eb = NewId("exitB");
        // A's own exit lies to its left and B's to its right. With the default distance, a car
        // entering A is sent to (bx + 1.1, by + 0.75), and one entering B to (ax - 1.1, ay +
        // 0.75).
        props.Add(TunnelMouth("Tunnel A", a, b, eb, ax, ay, oneTime, -exitDx, ea, Color.Hex("#7950f2")));
        props.Add(TunnelMouth("Tunnel B", b, a, ea, bx, by, oneTime, exitDx, eb, Color.Hex("#7950f2")));
        return this;
    }

    /// <summary>
    /// exitId names the arrival point beside this mouth, while otherExit is where this mouth sends
    /// a car; swapping them would break the pairing. The trigger reaches 0.3 to each side, so a
    /// smaller exitDx would put the arrival point inside it.
    /// </summary>
    static JsonObject TunnelMouth(string name, string id, string other, string otherExit, float x, float y, bool oneTime, float exitDx, string exitId, Color c) =>
        Obj(name,
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(0.6f, 1.2f)), (nameof(BoxCollider2D.offset), V(0, 0.6f)), (nameof(BoxCollider2D.isTrigger), true)),
                Comp<Tunnel>((nameof(Tunnel.otherTunnel), Ref(other)), (nameof(Tunnel.otherTunnelTrans), Ref(otherExit)), (nameof(Tunnel.listTag), Tags("Car")), (nameof(Tunnel.isOneTime), oneTime)))
            .Id(id).At(x, y)
            .Children(
                Obj("Exit").Id(exitId).At(exitDx, 0.75f),
                Shape("Arch", "cylinder", c, 0, 0.85f, 0.2f, 1.9f, 1.9f, 1.2f),
                Shape("ArchTrim", "cylinder", c.Scale(1.25f), 0, 0.85f, -0.42f, 2.05f, 2.05f, 0.1f),
                Shape("Hole", "cylinder", Color.Hex("#212529"), 0, 0.78f, -0.5f, 1.45f, 1.45f, 0.05f, "Unlit"),
                Shape("Foot", "cube", c.Scale(0.8f), 0, -0.1f, 0.2f, 2.1f, 0.3f, 1.3f));

    /// <summary>A coin worth 10, hovering at (x, y) and turning.</summary>
    public LevelSpec Coin(float x, float y)
    {
        var turn = new AnimationClip("Turn", loop: true);
        // Both keys repeat the 90 about x, because the track writes all three angles and would
        // otherwise undo the tilt of Face.
        turn.AddTrack(TrackProperty.LocalEulerAngles, "Face").Key(0f, new Vector3(90, 0, 0)).Key(1.2f, new Vector3(90, 360, 0));
        // The disc's -90 about x cancels the 90 of Face, so the coin starts with its flat side to
        // the viewer.
        props.Add(Obj("Coin",
                Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), 0.35f), (nameof(CircleCollider2D.isTrigger), true)),
                Comp<Coin>(),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(turn))), (nameof(Animator.defaultClip), "Turn")))
            .At(x, y).Children(
                Obj("Face").Rot(90, 0, 0).Children(
                    Shape("Disc", "cylinder", Color.Hex("#fcc419"), 0, 0, 0, 0.6f, 0.6f, 0.1f).Rot(-90, 0, 0),
                    Shape("Star", "cube", Color.Hex("#fff3bf"), 0, 0, 0, 0.22f, 0.12f, 0.22f))));
        return this;
    }

    /// <summary>
    /// Adds one coin per x, y pair; a last number without a partner is skipped.
    /// </summary>
    public LevelSpec Coins(params float[] xy)
    {
        for (int i = 0; i + 1 < xy.Length; i += 2) Coin(xy[i], xy[i + 1]);
        return this;
    }

    /// <summary>A pedestrian standing on (x, y), swinging arms and legs as it walks on the spot.</summary>
    public LevelSpec Pedestrian(float x, float y, float force = 2f)
    {
        var walk = new AnimationClip("Walk", loop: true);
        // Swings a limb from one side to the other and back by time 0.7, with phase 1 or -1
        // choosing the starting side. The first and last keys are equal, so the loop joins.
        void Swing(string path, float amp, float phase)
        {
            var tr = walk.AddTrack(TrackProperty.LocalEulerAngles, path, Linewright.Runtime.Tweens.Ease.InOutSine);
            tr.Key(0f, new Vector3(0, 0, amp * phase)).Key(0.35f, new Vector3(0, 0, -amp * phase)).Key(0.7f, new Vector3(0, 0, amp * phase));
        }
        // The left leg and right arm share a phase, and the other two limbs have the opposite one.
        Swing("Figure/LegL", 28, 1); Swing("Figure/LegR", 28, -1); Swing("Figure/ArmL", 32, -1); Swing("Figure/ArmR", 32, 1);
        // Bobs twice per cycle, highest at 0.175 and 0.525, when the legs pass each other in
        // mid-swing. Only Figure moves, so the collider on the root is not shaken.
        walk.AddTrack(TrackProperty.LocalPosition, "Figure").Key(0f, Vector3.Zero).Key(0.175f, new Vector3(0, 0.05f, 0)).Key(0.35f, Vector3.Zero)
            .Key(0.525f, new Vector3(0, 0.05f, 0)).Key(0.7f, Vector3.Zero);
        var shirt = Color.Hex("#4dabf7"); var skin = Color.Hex("#ffd8a8"); var pants = Color.Hex("#5c7cfa");
        // The limb's origin is its upper end and the part hangs len / 2 below it, so a swing turns
        // about the hip or shoulder. Legs start at 0.55 and are 0.55 long, so the feet reach 0.
        JsonObject Limb(string name, float lx, float ly, float len, float w, Color c, float z) =>
            Obj(name).At(lx, ly, z).Children(Shape("Part", "cube", c, 0, -len / 2, 0, w, len, w));
        var figure = Obj("Figure").Children(
            Limb("LegL", -0.08f, 0.55f, 0.55f, 0.14f, pants, -0.06f),
            Limb("LegR", 0.08f, 0.55f, 0.55f, 0.14f, pants, 0.06f),
            Shape("Body", "cube", shirt, 0, 0.82f, 0, 0.36f, 0.55f, 0.26f),
            Limb("ArmL", -0.23f, 1.05f, 0.48f, 0.11f, skin, -0.05f),
            Limb("ArmR", 0.23f, 1.05f, 0.48f, 0.11f, skin, 0.05f),
            Shape("Head", "sphere", skin, 0, 1.28f, 0, 0.32f, 0.34f, 0.32f),
            Shape("Hair", "sphere", Color.Hex("#6b4226"), 0, 1.38f, 0.03f, 0.33f, 0.2f, 0.33f));
        // freezeRotation keeps the figure from tipping over, and the extra 0.02 in y starts the
        // collider just clear of the ground.
        props.Add(Obj("Pedestrian",
                Comp<Rigidbody2D>((nameof(Rigidbody2D.mass), 0.8f), (nameof(Rigidbody2D.freezeRotation), true)),
                Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(0.4f, 1.45f)), (nameof(BoxCollider2D.offset), V(0, 0.73f)), (nameof(BoxCollider2D.friction), 0.8f)),
                Comp<HumanRagdoll>((nameof(HumanRagdoll.force), force), (nameof(HumanRagdoll.listTagCollider), Tags("Car", "Tier"))),
                Comp<Animator>((nameof(Animator.clips), new JsonArray(Clip(walk))), (nameof(Animator.defaultClip), "Walk")))
            .At(x, y + 0.02f).Children(figure));
        return this;
    }

    /// <summary>A zone the pedestrian must not fall into (a pit's floor).</summary>
    public LevelSpec HumanFall(float x, float y, float w, float h)
    {
        // Here x and y are the zone's centre, unlike the crate's: a height of 1 with its top at -3
        // needs y = -3.5. The zone carries no game component, so the tag is what identifies it.
        props.Add(Obj("HumanFall", Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(w, h)), (nameof(BoxCollider2D.isTrigger), true))).Tag("HumanFall").At(x, y));
        return this;
    }
}
