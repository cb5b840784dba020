using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// The pieces of one body that the broad phase keeps apart from its shared tree: a plain list of their fat
/// boxes, fattened and moved exactly as Aether's tree fattens and moves its leaves, so they pair with the same
/// proxies a tree would pair them with. A piece enters and moves at no cost beyond its box; a search looks at
/// every piece, which suits a body that is searched rarely (it is stood for by one box around them all).
/// </summary>
internal sealed class BodyPieces(Body body)
{
    public readonly Body body = body;
    /// <summary>The shared tree's id of the box standing for the pieces, -1 while there is none.</summary>
    public int standIn = -1;
    public bool changed;
    public int Count { get; private set; }
    AABB[] fat = new AABB[16];
    FixtureProxy[] data = new FixtureProxy[16];
    int[] ids = new int[16];

    static readonly AVec Extension = new(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);

    /// <summary>Adds a piece with the broad phase's id; answers its place in the list.</summary>
    public int Add(ref AABB aabb, int id)
    {
        if (Count == fat.Length)
        {
            Array.Resize(ref fat, 2 * Count);
            Array.Resize(ref data, 2 * Count);
            Array.Resize(ref ids, 2 * Count);
        }
        fat[Count] = new AABB(aabb.LowerBound - Extension, aabb.UpperBound + Extension);
        data[Count] = default;
        ids[Count] = id;
        return Count++;
    }

    /// <summary>Removes the piece at the place; the last piece takes it, and its id is answered (-1 when it was the last).</summary>
    public int RemoveAt(int place)
    {
        int last = --Count;
        if (place == last) { data[last] = default; return -1; }
        fat[place] = fat[last];
        data[place] = data[last];
        ids[place] = ids[last];
        data[last] = default;
        return ids[place];
    }

    /// <summary>Moves a piece's box as the tree moves a leaf: kept while it holds the new box, else fattened and stretched along the move.</summary>
    public bool Move(int place, ref AABB aabb, AVec displacement)
    {
        if (fat[place].Contains(ref aabb)) return false;
        var b = new AABB(aabb.LowerBound - Extension, aabb.UpperBound + Extension);
        var d = nkast.Aether.Physics2D.Settings.AABBMultiplier * displacement;
        if (d.X < 0f) b.LowerBound.X += d.X; else b.UpperBound.X += d.X;
        if (d.Y < 0f) b.LowerBound.Y += d.Y; else b.UpperBound.Y += d.Y;
        fat[place] = b;
        return true;
    }

    public int IdAt(int place) => ids[place];
    public ref FixtureProxy Data(int place) => ref data[place];
    public ref AABB Fat(int place) => ref fat[place];
    public bool Overlaps(int place, ref AABB box) => AABB.TestOverlap(ref fat[place], ref box);

    public void ShiftOrigin(AVec newOrigin)
    {
        for (int i = 0; i < Count; i++)
        {
            fat[i].LowerBound -= newOrigin;
            fat[i].UpperBound -= newOrigin;
        }
    }

    /// <summary>The box around every piece's fat box.</summary>
    public AABB Bounds()
    {
        var box = fat[0];
        for (int i = 1; i < Count; i++) box.Combine(ref fat[i]);
        return box;
    }
}
