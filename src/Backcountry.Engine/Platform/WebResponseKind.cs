namespace Backcountry.Engine.Platform;

/// <summary>What a <see cref="WebRequest"/> turns its answer into.</summary>
public enum WebResponseKind { Text, Picture }
