namespace Tempered.Services;

/// <summary>One partner of the consent dialog: its name, its privacy page, and whether the dialog lists it.</summary>
public sealed class Privacy
{
    public string label = "";
    public string link = "";
    public bool display;
}
