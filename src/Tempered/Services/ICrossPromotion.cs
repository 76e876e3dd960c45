namespace Tempered.Services;

/// <summary>
/// A scene's cross-promotion view, should one ever be placed: the service lookup remembers the first it
/// finds. No scene of this game carries one, so the lookup repeats at each service's creation (a cheap scan
/// of the active scene's roots, done only when a service starts).
/// </summary>
public interface ICrossPromotion
{
}
