/// <summary>
/// Receives the back and home keys for the Android host. The entry component forwards them to the
/// component of its own scene object that implements this (the SDK bridge).
/// </summary>
public interface IAndroidKeyEvents
{
    void SendAndroidEscapeEvent();

    void SendAndroidHomeEvent();
}
