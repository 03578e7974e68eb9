/*
 * Pairs a tightly packed 36-byte vertex with the declaration that tells the GPU where each field
 * sits, so field order and declared offsets must change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backcountry.Desktop.Graphics;

/// <summary>The vertex layout every engine mesh is uploaded in: position, colour (premultiplied), normal, texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
struct VertexPositionColorNormalTexture : IVertexType
{
    public Vector3 Position;
    public Color Color;
    public Vector3 Normal;
    public Vector2 TextureCoordinate;

    /// <summary>
    /// Offsets are running byte sums of the fields: 12 (Position) + 4 (packed Color) = 16, + 12
    /// (Normal) = 28.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(16, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    /// <summary>
    /// Hands out the shared static instance, so reading it through the interface builds no new
    /// declaration.
    /// </summary>
    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
