using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// One remote cross-promotion card: the paths of its text file (whose whole content is the store link) and of its
/// picture under the promotion host, and what was fetched from them.
/// </summary>
public sealed class Links
{
    public string name = "";
    public string TextUrl = "";
    public string ImageUrl = "";
    /// <summary>The store link, filled from <see cref="TextUrl"/>; empty until a safe link arrived.</summary>
    public string Link = "";
    public Texture? CpTexture;
}
