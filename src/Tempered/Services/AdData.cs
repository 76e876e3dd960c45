namespace Tempered.Services;

/// <summary>One advertisement revenue event of an analytics session. Field names are the JSON keys, in order.</summary>
public sealed class AdData
{
    /// <summary>US dollars.</summary>
    public float revenue;
    public string country_code;
    public string network_name;
    public string ad_unit_id;
    public string network_placement;
    public string placement;
    public string creative_id;
}
