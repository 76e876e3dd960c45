namespace Tempered.Services;

/// <summary>A line that shows for a moment and hides again: what the screen says when an action could not be done.</summary>
public sealed class TimedNotice : Component
{
    public const string NoBrowserKey = "link.noBrowser";

    public Text label;
    public float seconds = 2.5f;

    private float _left;

    public bool showing => _left > 0f;

    /// <summary>Shows the catalogue text of <paramref name="key"/> for <see cref="seconds"/> of real time.</summary>
    public void Show(string key)
    {
        if (label != null)
        {
            label.text = GameText.Get(key);
            label.gameObject.SetActive(true);
        }
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f && label != null) label.gameObject.SetActive(false);
    }
}
