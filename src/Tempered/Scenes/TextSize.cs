namespace Tempered.Scenes;

/// <summary>The type sizes of the look, on the 1080 × 1920 canvas. Never below <see cref="Min"/>.</summary>
public static class TextSize
{
    public const int Headline = 120;
    public const int Money = 80;
    public const int Banner = 56;
    public const int Button = 44;
    public const int Price = 44;
    public const int Small = 32;
    public const int Min = 28;
}
