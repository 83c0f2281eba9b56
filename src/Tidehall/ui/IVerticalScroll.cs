namespace Tidehall.Ui;

/// <summary>A list that scrolls vertically: 1 shows its top, 0 its bottom.</summary>
public interface IVerticalScroll
{
    float verticalNormalizedPosition { get; set; }
}
