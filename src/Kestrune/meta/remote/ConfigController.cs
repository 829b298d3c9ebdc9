using Kestrune.Platform;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Fetches the game configuration ("config.txt") when its scene starts. The last text fetched is kept in
/// the preference store (in the clear) and read when the controller is made, so the previous configuration
/// is there before the new one arrives. Text that does not parse leaves the configuration as it was.
/// </summary>
public sealed class ConfigController : ConnectServer
{
    public const string ConfigFile = "config.txt";
    public const string KeyPrefix = "game_config_";

    public static ConfigController? instance { get; private set; }

    /// <summary>The configuration in use, or null when none has been read.</summary>
    public GameConfig? config;

    private string? keyRead;

    /// <summary>The configuration of the live controller; null when there is none or it has no configuration.</summary>
    public static GameConfig? Config => instance?.config;

    /// <summary>Where the last configuration text is stored: "game_config_" + <see cref="ConnectServer.versionAPI"/>.</summary>
    public string KeyPref => KeyPrefix + versionAPI;

    protected internal override void Awake()
    {
        instance = this;
        ReadStoredConfig();
    }

    protected internal override void Start()
    {
        // the scene may have set another version folder after creation
        if (keyRead != KeyPref) ReadStoredConfig();
        FetchServerFile(ConfigFile, ApplyConfig);
    }

    /// <summary>Store new configuration text (it replaces the stored copy even when it does not parse), then read it.</summary>
    public void ApplyConfig(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        StorePlain(KeyPref, data);
        ReadStoredConfig();
    }

    /// <summary>Parse the stored copy into <see cref="config"/>; without a copy, or when it does not parse, nothing changes.</summary>
    private void ReadStoredConfig()
    {
        string key = KeyPref;
        keyRead = key;
        string? text = ReadPlain(key);
        if (text == null) return;
        if (!RemoteJson.TryParse<GameConfig>(text, out var parsed, out var error))
        {
            Log.Warn($"The game configuration stored under \"{key}\" does not parse ({error}); the previous one stays in use.");
            return;
        }
        config = parsed.Normalize();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}
