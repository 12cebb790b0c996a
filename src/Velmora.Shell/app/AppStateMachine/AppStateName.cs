/*
 * Keys that AppMain registers its states under and that Translate looks up, so both sides must use
 * the same text.
 */
namespace AppStateMachine;

/// <summary>The names of the application's states.</summary>
public static class AppStateName
{
    public const string Startup = "Startup";
    public const string ResCheckAndUpdate = "ResCheckAndUpdate";
    public const string Loading = "Loading";
    public const string Login = "Login";
    public const string Gaming = "Gaming";
}
