using System.Numerics;
using System.Runtime.InteropServices;
using Kelo.AvatarLayer.Bodies.Sdf;

namespace Kelo.AvatarLayer.Bodies.Cache;

/// <summary>A 64-bit FNV-1a style hash over the values that decide what a generator makes; equal inputs give equal hashes in every run.</summary>
public sealed class ContentHash
{
    ulong _h = 14695981039346656037UL;

    /// <summary>The hash so far.</summary>
    public ulong Value => _h;

    /// <summary>Adds 64 bits.</summary>
    public ContentHash Add(ulong v)
    {
        for (int i = 0; i < 8; i++) { _h ^= (v >> (i * 8)) & 0xFF; _h *= 1099511628211UL; }
        return this;
    }

    /// <summary>Adds an integer.</summary>
    public ContentHash Add(int v) => Add((ulong)(uint)v);

    /// <summary>Adds a float by its bits.</summary>
    public ContentHash Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    /// <summary>Adds a vector.</summary>
    public ContentHash Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

    /// <summary>Adds a rotation.</summary>
    public ContentHash Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    /// <summary>Adds a text.</summary>
    public ContentHash Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) Add((int)c);
        return this;
    }

    /// <summary>Adds every primitive of a field.</summary>
    public ContentHash Add(SdfField field)
    {
        foreach (var p in field.Primitives)
        {
            Add((int)p.Kind).Add((int)p.Op).Add(p.A).Add(p.B).Add(p.Size).Add(p.RadiusA).Add(p.RadiusB)
                .Add(p.InverseRotation).Add(p.Blend).Add(p.WeightReach).Add(p.Offset).Add(p.Bone).Add(p.LentBone).Add(p.LentShare).Add(p.Color.R | p.Color.G << 8 | p.Color.B << 16 | p.Color.A << 24);
        }
        return this;
    }

    /// <summary>Adds a skeleton template.</summary>
    public ContentHash Add(SkeletonDefinition s)
    {
        Add(s.Name);
        foreach (var b in s.Bones) Add(b.Name).Add(b.Parent ?? "").Add(b.LocalPosition).Add(b.LocalRotation);
        return this;
    }

    /// <summary>A quick checksum of a byte block (used to spot damaged cache files).</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong w in words) { h ^= w; h *= 1099511628211UL; h ^= h >> 29; }
        for (int i = words.Length * 8; i < data.Length; i++) { h ^= data[i]; h *= 1099511628211UL; }
        return h;
    }
}
