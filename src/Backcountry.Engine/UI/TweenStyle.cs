namespace Backcountry.Engine.UI;

/// <summary>How a tween carries on when it reaches its end.</summary>
public enum TweenStyle { Once, Loop, PingPong }
