namespace Res.Trust;

/// <summary>Content the client will not use: the message says what was refused and why, in words for the log.</summary>
public sealed class ContentRefusedException(string message, Exception? inner = null) : Exception(message, inner);
