namespace SirenCity.Engine.Storage;

/// <summary>
/// The persistent key-value store: integer and string values under text keys, each read with a default.
/// A key holds one kind of value; reading it as the other kind gives the default.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);

    /// <summary>True while a value was written that is not yet on disk.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the store if it is dirty. Called by the engine at the end of the frame and on quit.</summary>
    void Flush();

    /// <summary>The last write at quit: like <see cref="Flush"/>, but tried at once even while saving is backing off after a failure.</summary>
    void FlushOnQuit() => Flush();
}
