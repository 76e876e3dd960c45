namespace Tempered.Services.Mediation;

/// <summary>Where one advertising unit stands, as the debugging screen shows it.</summary>
public enum AdLoadState { NotLoaded, Loading, Ready, Showing, Failed }
