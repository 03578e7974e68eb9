using System.Collections;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The remote cross-promotion cards of the run: at its start it fetches every card's store link and picture from
/// the promotion host, links and pictures side by side, each card once and in order; a failed request leaves the
/// card's value empty (logged, not retried). One instance, kept across scene loads; a later copy removes its own
/// object. <see cref="LoadCp"/> buttons show the cards.
/// </summary>
public sealed class cpManager : Behaviour
{
    public static cpManager? instance;

    public Links[] _links = [];

    [StaticReset]
    static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.KeepAcrossScenes();
    }

    protected override void Start()
    {
        if (instance != this) return;
        StartRoutine(FetchLinks());
        StartRoutine(FetchPictures());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The card at <paramref name="index"/>, or null (logged) when there is none.</summary>
    public Links? Card(int index, string who)
    {
        if (_links is not null && index >= 0 && index < _links.Length && _links[index] is { } card) return card;
        Log.Warning($"{who}: there is no cross-promotion card {index}");
        return null;
    }

    IEnumerator FetchLinks()
    {
        foreach (var card in _links.ToArray())
            if (card is not null) yield return FetchLink(this, card);
    }

    IEnumerator FetchPictures()
    {
        foreach (var card in _links.ToArray())
            if (card is not null) yield return FetchPicture(this, card);
    }

    /// <summary>Fetches a card's link: the whole text of its file, kept only when it is a link the browser may open.</summary>
    internal static IEnumerator FetchLink(Behaviour owner, Links card)
    {
        if (string.IsNullOrWhiteSpace(card.TextUrl))
        {
            owner.Log.Warning($"Cross promotion card '{card.name}': no link address");
            yield break;
        }
        var request = owner.Runtime.Web.GetText(BuildSettings.PromotionRole, card.TextUrl);
        yield return request;
        if (!request.Succeeded)
        {
            owner.Log.Warning($"Cross promotion card '{card.name}': link not loaded ({request.Error})");
            yield break;
        }
        // A file ends with a line break more often than not; the link is the text without it.
        string text = request.Text.Trim();
        if (!Application.IsSafeUrl(text))
        {
            owner.Log.Warning($"Cross promotion card '{card.name}': '{Excerpt(text)}' is not a store link; ignored");
            yield break;
        }
        owner.Log.Info(text);
        card.Link = text;
    }

    /// <summary>Fetches a card's picture.</summary>
    internal static IEnumerator FetchPicture(Behaviour owner, Links card)
    {
        if (string.IsNullOrWhiteSpace(card.ImageUrl))
        {
            owner.Log.Warning($"Cross promotion card '{card.name}': no picture address");
            yield break;
        }
        var request = owner.Runtime.Web.GetPicture(BuildSettings.PromotionRole, card.ImageUrl);
        yield return request;
        if (!request.Succeeded || request.Texture is null)
        {
            owner.Log.Warning($"Cross promotion card '{card.name}': picture not loaded ({request.Error})");
            yield break;
        }
        card.CpTexture = request.Texture;
    }

    static string Excerpt(string text)
    {
        var clean = new string(text.Take(60).Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return text.Length > 60 ? clean + "…" : clean;
    }
}
