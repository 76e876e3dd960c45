namespace Tempered.Services;

/// <summary>
/// The analytics document posted at each session end: device and game facts with the session. Field names
/// are the JSON keys and their order is the document's key order.
/// </summary>
public sealed class AppData
{
    public string device_key;
    /// <summary>0 none, 1 the other mobile platform, 2 this one.</summary>
    public int device_platform = 2;
    public string device_advertising_id;
    public string device_model;
    public string device_os_version;
    public int device_memory_size;
    public int device_processor_count;
    public int device_processor_frequency;
    public string device_processor_type;
    public string game_key;
    public string game_version;
    public string game_ab_testing;
    public string sdk_version;
    public SessionData session;
}
