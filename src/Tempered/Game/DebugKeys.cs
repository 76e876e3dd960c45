using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game;

/// <summary>
/// The testers' keys: Space (money held, a stamina refill pressed), Q (a strength and a stamina level every frame,
/// unpaid), A (the duel flag), the race's Q and E and the fight's A to H (cameras). On a phone nobody has a
/// keyboard; on the desktop any player would hit them by accident, so they work only in a development build or
/// when the game is started with <c>--debug-keys</c>, and otherwise read as never pressed.
/// </summary>
public static class DebugKeys
{
    /// <summary>Asked for by <c>--debug-keys</c>, the bench's scripted player, or a test.</summary>
    public static bool requested;

    /// <summary>
    /// Whether a development build turns them on by itself. The desktop leaves this set; the headless game
    /// clears it, so that a test plays as the installed game does unless it asks for the keys.
    /// </summary>
    public static bool followBuild = true;

    public static bool enabled => requested || (followBuild && OrvikManager.isDevelopmentBuild);

    public static bool GetKey(Key key) => enabled && Input.GetKey(key);
    public static bool GetKeyDown(Key key) => enabled && Input.GetKeyDown(key);
}
