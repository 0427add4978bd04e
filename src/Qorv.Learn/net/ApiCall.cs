using com.qorv.game;

/// <summary>What one backend call sends: path, method, parameter text, content type and whether the token headers go along.</summary>
public readonly record struct ApiCall(string Path, string Method, string Text, string? ContentType, bool Authenticated);

