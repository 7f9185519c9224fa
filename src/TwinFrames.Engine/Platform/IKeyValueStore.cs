namespace TwinFrames.Engine.Platform;

/// <summary>
/// The persistent key-value store: small integers, floats and texts under string keys that survive
/// restarts once flushed. Use it from the main thread only; implementations do no locking.
/// Reading a key that is missing, or that holds a value of another type, gives the default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every change so far durable; until then a crash may lose them.</summary>
    void Flush();
}
