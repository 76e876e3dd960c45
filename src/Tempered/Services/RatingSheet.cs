using Tempered.Content;
using Tempered.Engine;
using Tempered.Scenes;
using static Tempered.Scenes.UiKit;

namespace Tempered.Services;

/// <summary>
/// The desktop's review service: an in-game rating sheet drawn above the scene. A small cream card with
/// five stars and "Not now". Its request step answers on the next frame; its launch step shows the card
/// and completes when the player rates or declines. The rating goes to the log; nothing is sent anywhere.
/// The sheet keeps itself across scene loads, so a scene change behind it never loses the answer.
/// </summary>
public sealed class RatingSheet : Component, IReviewService
{
    public const int SortOrder = 25;
    public const int Stars = 5;
    /// <summary>Real seconds the filled stars stay on show before the sheet closes.</summary>
    public const float CloseDelay = 0.6f;

    public GameObject card;
    public Image[] stars = new Image[Stars];
    public int rating;

    private Action<bool, object> _pendingRequest;
    private Action _launched;

    /// <summary>Builds the sheet, hidden, on an object of its own that outlives scene loads.</summary>
    public static RatingSheet Create()
    {
        var host = new GameObject("RatingSheet");
        DontDestroyOnLoad(host);
        var canvas = Canvas("RatingCanvas", SortOrder);
        canvas.transform.SetParent(host.transform, false);
        var sheet = host.AddComponent<RatingSheet>();

        // Low on the screen: it never covers the fight's bars at the top.
        var content = Fill(canvas.transform, "Content");
        AddImage(Fill(content.transform, "Dim"), new Color(0f, 0f, 0f, 0.45f), raycast: true);
        var card = Node(content.transform, "Card", new UiRect(140, 200, 800, 520));
        AddImage(card, Cream, Icons.Panel(48), sliced: true);
        var ct = card.transform;
        Localized(Label(ct, "Title", "", new UiRect(20, 400, 760, 90), TextSize.Banner, TextOnLight, outline: false),
            "rating.title", "game", Application.productName.ToUpperInvariant());
        Caption(ct, "Ask", "rating.ask", new UiRect(20, 330, 760, 60), TextSize.Small, TextOnLight.WithAlpha(0.8f), outline: false);
        for (int k = 0; k < Stars; k++)
        {
            var star = Button(ct, $"Star{k + 1}", UiRect.Square(160 + k * 120, 230, 110), Neutral, Icons.Star(), sheet, $"Star{k + 1}");
            sheet.stars[k] = star.GetComponent<Image>();
        }
        var notNow = Button(ct, "NotNow", new UiRect(250, 40, 300, 100), SteelDark, Icons.Pill(), sheet, nameof(NotNow), sliced: true);
        Caption(notNow.transform, "Label", "rating.notNow", new UiRect(0, 0, 300, 100), TextSize.Button, TextOnDark);
        sheet.card = content;
        content.SetActive(false);
        return sheet;
    }

    public void RequestReviewFlow(Action<bool, object> done) => _pendingRequest = done;

    public void LaunchReviewFlow(object ticket, Action done)
    {
        _launched = done;
        rating = 0;
        foreach (var s in stars) if (s != null) s.color = Neutral;
        if (card != null) card.SetActive(true);
    }

    /// <summary>Whether the sheet is on screen.</summary>
    public bool showing => card != null && card.activeSelf;

    protected override void Update()
    {
        if (_pendingRequest == null) return;
        var done = _pendingRequest;
        _pendingRequest = null;
        done(true, this);
    }

    public void Star1() => Rate(1);
    public void Star2() => Rate(2);
    public void Star3() => Rate(3);
    public void Star4() => Rate(4);
    public void Star5() => Rate(5);

    private void Rate(int n)
    {
        if (!showing || rating != 0) return;
        rating = n;
        for (int k = 0; k < stars.Length; k++) if (stars[k] != null) stars[k].color = k < n ? Gold : Neutral;
        Log.Info($"[Review] rated {n} of {Stars} stars");
        StartRoutine(CloseSoon());
    }

    public void NotNow()
    {
        if (!showing || rating != 0) return;
        Log.Info("[Review] not now");
        Close();
    }

    private IEnumerator<Wait> CloseSoon()
    {
        yield return Wait.RealSeconds(CloseDelay);
        Close();
    }

    private void Close()
    {
        if (card != null) card.SetActive(false);
        var done = _launched;
        _launched = null;
        done?.Invoke();
    }
}
