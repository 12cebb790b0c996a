/// <summary>The bridge's own refusal of an argument (a path outside the data folder): its message is the script's error text.</summary>
internal sealed class ScriptRefusal(string message) : Exception(message);
