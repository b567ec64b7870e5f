namespace Ombrel.Platform.Prefs;

/// <summary>
/// The persistent key/value store the screens share. Keys are case-sensitive; an absent key reads "", 0 or 0.0.
/// Reads and writes happen on the frame loop and never wait on the disk.
/// </summary>
public interface IPreferenceStore
{
    string GetString(string key);

    int GetInt(string key);

    float GetFloat(string key);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);
}
