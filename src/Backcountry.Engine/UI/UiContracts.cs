namespace Backcountry.Engine.UI;

/// <summary>A widget that can be clicked by the pointer or programmatically (the scenario runner's <c>click</c>).</summary>
public interface IClickable
{
    /// <summary>Whether a click would be accepted now (interactable, hit area enabled, object active).</summary>
    bool CanClick { get; }
    void Click();
}

/// <summary>A widget that shows a text (the scenario runner's <c>expect-text</c>).</summary>
public interface ITextDisplay
{
    string Text { get; }
}
