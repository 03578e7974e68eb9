using System.Collections;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// One remote cross-promotion card button. Hidden until its picture is known (from <see cref="cpManager"/> or its
/// own request); then the picture shows, the button opens and its frame appears. The button opens the card's store
/// link. Lives with its scene; it sits on a parent of <see cref="YourRawImage"/>, which it hides and shows.
/// </summary>
public sealed class LoadCp : Behaviour
{
    /// <summary>Index of the card in <see cref="cpManager._links"/>.</summary>
    public int CpID;
    /// <summary>Shows the card; its object carries the button and, as first child, the card's frame.</summary>
    public UiTexture? YourRawImage;
    string link = "";

    /// <summary>The card's store link once known (empty before).</summary>
    public string KnownLink => link;

    protected override void Start()
    {
        YourRawImage?.GameObject.SetActive(false);
        var card = cpManager.instance?.Card(CpID, Name);
        if (card is null)
        {
            if (cpManager.instance is null) Log.Warning($"{Name}: no cross-promotion manager");
            return;
        }
        if (card.CpTexture is not null) Show(card);
        else StartRoutine(Picture(card));

        if (card.Link.Length > 0) link = card.Link;
        else StartRoutine(Link(card));
    }

    /// <summary>The card's button: opens its store link and counts the click under the link's name.</summary>
    public void OpenLink()
    {
        var card = cpManager.instance?.Card(CpID, Name);
        string target = card?.Link ?? "";
        Log.Info("link is " + target);
        if (target.Length == 0) return;
        Runtime.App.OpenUrl(target);
        Runtime.Analytics?.LogEvent(target);
    }

    IEnumerator Picture(Links card)
    {
        yield return cpManager.FetchPicture(this, card);
        if (card.CpTexture is not null) Show(card);
    }

    IEnumerator Link(Links card)
    {
        yield return cpManager.FetchLink(this, card);
        link = card.Link;
    }

    void Show(Links card)
    {
        if (YourRawImage is null) return;
        YourRawImage.Texture = card.CpTexture;
        var go = YourRawImage.GameObject;
        go.SetActive(true);
        if (go.GetComponent<UiButton>() is { } button) button.Interactable = true;
        if (go.Transform.ChildCount > 0) go.Transform.GetChild(0).GameObject.SetActive(true);
    }
}
