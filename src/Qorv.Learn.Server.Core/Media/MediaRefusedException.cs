namespace Qorv.Learn.Server.Media;

/// <summary>An uploaded file the server does not take, with the reason in Chinese for the editor's page.</summary>
public sealed class MediaRefusedException(string message) : Exception(message);
