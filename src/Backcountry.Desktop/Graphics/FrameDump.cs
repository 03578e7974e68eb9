using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// One drawn frame written down as plain GPU work: the meshes and textures it used and, in order, every target
/// switch, viewport, clear, indexed draw (with its BasicEffect settings) and sprite. A bare MonoGame program replays
/// it to measure what the same draws cost without the engine around them. This file is shared with that program,
/// so it depends on MonoGame only.
/// </summary>
sealed class FrameDump
{
    const int Magic = 0x44465342; // "BSFD"
    const int FormatVersion = 3;

    /// <summary>Bytes per vertex: position (3 floats), colour (4 bytes, premultiplied), normal (3 floats), texture coordinate (2 floats).</summary>
    public const int VertexStride = 36;

    /// <summary>The layout of <see cref="DumpMesh.Vertices"/>.</summary>
    public static readonly VertexDeclaration VertexLayout = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(16, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    public int Width;
    public int Height;
    public readonly List<DumpTexture> Textures = new();
    public readonly List<DumpTarget> Targets = new();
    public readonly List<DumpMesh> Meshes = new();
    public readonly List<DumpStep> Steps = new();

    public int CountDraws(out int triangles)
    {
        int draws = 0;
        triangles = 0;
        foreach (var step in Steps)
            if (step is DrawStep d) { draws++; triangles += d.PrimitiveCount; }
        return draws;
    }

    public int CountSprites()
    {
        int n = 0;
        foreach (var step in Steps) if (step is SpriteStep) n++;
        return n;
    }

    public void Write(string path)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Width);
        w.Write(Height);
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width); w.Write(t.Height); w.Write(t.Mipmaps);
            w.Write(t.Pixels.Length); w.Write(t.Pixels);
        }
        w.Write(Targets.Count);
        foreach (var t in Targets) { w.Write(t.Width); w.Write(t.Height); w.Write(t.MultiSample); w.Write(t.Depth); w.Write(t.Frame); w.Write(t.Preserve); }
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Vertices.Length); w.Write(m.Vertices);
            w.Write(m.SixteenBit);
            w.Write(m.Indices.Length);
            foreach (int i in m.Indices) w.Write(i);
        }
        w.Write(Steps.Count);
        foreach (var step in Steps)
        {
            w.Write((byte)step.Kind);
            step.Write(w);
        }
    }

    public static FrameDump Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var r = new BinaryReader(stream);
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a frame dump.");
        int version = r.ReadInt32();
        // Version 2 (before targets said whether they keep their contents) is still read, so older builds can be compared.
        if (version is not (2 or FormatVersion)) throw new InvalidDataException($"{path} is frame dump version {version}; this build reads 2 and {FormatVersion}.");
        var dump = new FrameDump { Width = r.ReadInt32(), Height = r.ReadInt32() };
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            var t = new DumpTexture { Width = r.ReadInt32(), Height = r.ReadInt32(), Mipmaps = r.ReadBoolean() };
            t.Pixels = r.ReadBytes(r.ReadInt32());
            dump.Textures.Add(t);
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
            dump.Targets.Add(new DumpTarget { Width = r.ReadInt32(), Height = r.ReadInt32(), MultiSample = r.ReadInt32(), Depth = r.ReadBoolean(), Frame = r.ReadBoolean(), Preserve = version >= 3 && r.ReadBoolean() });
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            var m = new DumpMesh { Vertices = r.ReadBytes(r.ReadInt32()), SixteenBit = r.ReadBoolean() };
            m.Indices = new int[r.ReadInt32()];
            for (int k = 0; k < m.Indices.Length; k++) m.Indices[k] = r.ReadInt32();
            dump.Meshes.Add(m);
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            var kind = (DumpStepKind)r.ReadByte();
            DumpStep step = kind switch
            {
                DumpStepKind.Target => new TargetStep(),
                DumpStepKind.Viewport => new ViewportStep(),
                DumpStepKind.Clear => new ClearStep(),
                DumpStepKind.Draw => new DrawStep(),
                DumpStepKind.SpriteBegin => new SpriteBeginStep(),
                DumpStepKind.Sprite => new SpriteStep(),
                DumpStepKind.SpriteEnd => new SpriteEndStep(),
                _ => throw new InvalidDataException($"Unknown step kind {kind}."),
            };
            step.Read(r);
            dump.Steps.Add(step);
        }
        return dump;
    }

    internal static void Write(BinaryWriter w, Matrix m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }

    internal static Matrix ReadMatrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    internal static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    internal static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    internal static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    internal static Vector2 ReadVector2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
    internal static void Write(BinaryWriter w, Rectangle v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Width); w.Write(v.Height); }
    internal static Rectangle ReadRectangle(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
}

/// <summary>RGBA pixels as uploaded (premultiplied), top row first.</summary>
sealed class DumpTexture
{
    public int Width, Height;
    public bool Mipmaps;
    public byte[] Pixels = [];
}

/// <summary>
/// An off-screen render target the frame drew into. <see cref="Frame"/> marks the target the whole frame was drawn in
/// before being copied to the back buffer (for multisampling or a screenshot); the copy is the sprite batch marked
/// <see cref="SpriteBeginStep.FrameCopy"/>. <see cref="Preserve"/>: the target keeps its contents when set (no clear
/// on switching to it).
/// </summary>
sealed class DumpTarget
{
    public int Width, Height, MultiSample;
    public bool Depth, Frame, Preserve;
}

/// <summary>Vertices in <see cref="FrameDump.VertexLayout"/> and triangle-list indices in drawing winding.</summary>
sealed class DumpMesh
{
    public byte[] Vertices = [];
    public int[] Indices = [];
    public bool SixteenBit;
    public int VertexCount => Vertices.Length / FrameDump.VertexStride;
}

enum DumpStepKind : byte { Target, Viewport, Clear, Draw, SpriteBegin, Sprite, SpriteEnd }

/// <summary>
/// The device states a frame uses, by number. A texture reference is −1 for none, a texture index from 0 up,
/// or −2 − n for render target n.
/// </summary>
static class DumpStates
{
    /// <summary>Blends coverage as the larger of the two alphas: overlapping shadow blobs make one shadow, not a darker one.</summary>
    public static readonly BlendState CoverageUnion = new()
    {
        Name = "CoverageUnion",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One, ColorBlendFunction = BlendFunction.Max,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One, AlphaBlendFunction = BlendFunction.Max,
    };

    /// <summary>Adds coverage (saturating at full): several partial draws of one outline build up its edges.</summary>
    public static readonly BlendState CoverageAdd = new()
    {
        Name = "CoverageAdd",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One, ColorBlendFunction = BlendFunction.Add,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One, AlphaBlendFunction = BlendFunction.Add,
    };

    public static readonly BlendState[] Blends = [BlendState.Opaque, BlendState.AlphaBlend, BlendState.Additive, BlendState.NonPremultiplied, CoverageUnion, CoverageAdd];
    public static readonly DepthStencilState[] Depths = [DepthStencilState.Default, DepthStencilState.DepthRead, DepthStencilState.None];
    public static readonly SamplerState[] Samplers =
        [SamplerState.LinearWrap, SamplerState.LinearClamp, SamplerState.PointWrap, SamplerState.PointClamp, SamplerState.AnisotropicWrap, SamplerState.AnisotropicClamp];

    public static byte Id<T>(T[] table, T state) where T : class
    {
        int i = Array.IndexOf(table, state);
        if (i < 0) throw new ArgumentException($"The state {state} has no number in the frame dump.", nameof(state));
        return (byte)i;
    }

    public const int NoTexture = -1;
    public static int TargetRef(int target) => -2 - target;
    public static bool IsTarget(int reference, out int target)
    {
        target = -2 - reference;
        return reference <= -2;
    }
}

/// <summary>Rasterizer settings of a draw or sprite batch.</summary>
record struct DumpRasterizer(CullMode Cull, bool Scissor, float DepthBias, float SlopeScaleDepthBias)
{
    public static DumpRasterizer Of(RasterizerState s) => new(s.CullMode, s.ScissorTestEnable, s.DepthBias, s.SlopeScaleDepthBias);

    public void Write(BinaryWriter w) { w.Write((byte)Cull); w.Write(Scissor); w.Write(DepthBias); w.Write(SlopeScaleDepthBias); }
    public static DumpRasterizer Read(BinaryReader r) => new((CullMode)r.ReadByte(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle());

    public RasterizerState Create() => new() { CullMode = Cull, ScissorTestEnable = Scissor, DepthBias = DepthBias, SlopeScaleDepthBias = SlopeScaleDepthBias };
}

abstract class DumpStep
{
    public abstract DumpStepKind Kind { get; }
    public abstract void Write(BinaryWriter w);
    public abstract void Read(BinaryReader r);
}

/// <summary>Draw into render target <see cref="Target"/> from here on (−1: the back buffer).</summary>
sealed class TargetStep : DumpStep
{
    public int Target = -1;
    public override DumpStepKind Kind => DumpStepKind.Target;
    public override void Write(BinaryWriter w) => w.Write(Target);
    public override void Read(BinaryReader r) => Target = r.ReadInt32();
}

sealed class ViewportStep : DumpStep
{
    public Rectangle Bounds;
    public override DumpStepKind Kind => DumpStepKind.Viewport;
    public override void Write(BinaryWriter w) => FrameDump.Write(w, Bounds);
    public override void Read(BinaryReader r) => Bounds = FrameDump.ReadRectangle(r);
}

sealed class ClearStep : DumpStep
{
    public ClearOptions Options;
    public Color Color;
    public override DumpStepKind Kind => DumpStepKind.Clear;
    public override void Write(BinaryWriter w) { w.Write((int)Options); w.Write(Color.PackedValue); }
    public override void Read(BinaryReader r) { Options = (ClearOptions)r.ReadInt32(); Color = new Color { PackedValue = r.ReadUInt32() }; }
}

/// <summary>One indexed triangle-list draw with BasicEffect: its matrices, material, light, fog and device states.</summary>
sealed class DrawStep : DumpStep
{
    public int Mesh, FirstIndex, PrimitiveCount;
    public Matrix World, View, Projection;
    public Vector3 Diffuse = Vector3.One;
    public float Alpha = 1;
    public bool Lighting, VertexColor = true;
    public int Texture = DumpStates.NoTexture;
    public byte Sampler, Blend, Depth;
    public DumpRasterizer Rasterizer = new(CullMode.CullCounterClockwiseFace, false, 0, 0);
    public Vector3 Ambient, SunDirection, SunColor, FogColor;
    public bool Fog;
    public float FogStart, FogEnd;

    public override DumpStepKind Kind => DumpStepKind.Draw;

    public override void Write(BinaryWriter w)
    {
        w.Write(Mesh); w.Write(FirstIndex); w.Write(PrimitiveCount);
        FrameDump.Write(w, World); FrameDump.Write(w, View); FrameDump.Write(w, Projection);
        FrameDump.Write(w, Diffuse); w.Write(Alpha); w.Write(Lighting); w.Write(VertexColor);
        w.Write(Texture); w.Write(Sampler); w.Write(Blend); w.Write(Depth); Rasterizer.Write(w);
        FrameDump.Write(w, Ambient); FrameDump.Write(w, SunDirection); FrameDump.Write(w, SunColor);
        w.Write(Fog); w.Write(FogStart); w.Write(FogEnd); FrameDump.Write(w, FogColor);
    }

    public override void Read(BinaryReader r)
    {
        Mesh = r.ReadInt32(); FirstIndex = r.ReadInt32(); PrimitiveCount = r.ReadInt32();
        World = FrameDump.ReadMatrix(r); View = FrameDump.ReadMatrix(r); Projection = FrameDump.ReadMatrix(r);
        Diffuse = FrameDump.ReadVector3(r); Alpha = r.ReadSingle(); Lighting = r.ReadBoolean(); VertexColor = r.ReadBoolean();
        Texture = r.ReadInt32(); Sampler = r.ReadByte(); Blend = r.ReadByte(); Depth = r.ReadByte(); Rasterizer = DumpRasterizer.Read(r);
        Ambient = FrameDump.ReadVector3(r); SunDirection = FrameDump.ReadVector3(r); SunColor = FrameDump.ReadVector3(r);
        Fog = r.ReadBoolean(); FogStart = r.ReadSingle(); FogEnd = r.ReadSingle(); FogColor = FrameDump.ReadVector3(r);
    }
}

/// <summary>SpriteBatch.Begin with deferred sorting and these states.</summary>
sealed class SpriteBeginStep : DumpStep
{
    public byte Blend, Sampler, Depth;
    public DumpRasterizer Rasterizer = new(CullMode.None, false, 0, 0);
    public Rectangle Scissor;
    /// <summary>This batch copies the frame target to the back buffer.</summary>
    public bool FrameCopy;
    public override DumpStepKind Kind => DumpStepKind.SpriteBegin;
    public override void Write(BinaryWriter w) { w.Write(Blend); w.Write(Sampler); w.Write(Depth); Rasterizer.Write(w); FrameDump.Write(w, Scissor); w.Write(FrameCopy); }
    public override void Read(BinaryReader r) { Blend = r.ReadByte(); Sampler = r.ReadByte(); Depth = r.ReadByte(); Rasterizer = DumpRasterizer.Read(r); Scissor = FrameDump.ReadRectangle(r); FrameCopy = r.ReadBoolean(); }
}

/// <summary>One SpriteBatch.Draw (source width 0: the whole texture).</summary>
sealed class SpriteStep : DumpStep
{
    public int Texture;
    public Vector2 Position, Origin, Scale = Vector2.One;
    public Rectangle Source;
    public Color Color;
    public float Rotation, LayerDepth;
    public override DumpStepKind Kind => DumpStepKind.Sprite;

    public override void Write(BinaryWriter w)
    {
        w.Write(Texture); FrameDump.Write(w, Position); FrameDump.Write(w, Source); w.Write(Color.PackedValue);
        w.Write(Rotation); FrameDump.Write(w, Origin); FrameDump.Write(w, Scale); w.Write(LayerDepth);
    }

    public override void Read(BinaryReader r)
    {
        Texture = r.ReadInt32(); Position = FrameDump.ReadVector2(r); Source = FrameDump.ReadRectangle(r); Color = new Color { PackedValue = r.ReadUInt32() };
        Rotation = r.ReadSingle(); Origin = FrameDump.ReadVector2(r); Scale = FrameDump.ReadVector2(r); LayerDepth = r.ReadSingle();
    }
}

sealed class SpriteEndStep : DumpStep
{
    public override DumpStepKind Kind => DumpStepKind.SpriteEnd;
    public override void Write(BinaryWriter w) { }
    public override void Read(BinaryReader r) { }
}
