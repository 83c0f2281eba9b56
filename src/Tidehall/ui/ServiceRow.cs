using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>One row of the leaderboard, achievements and saved-game screens.</summary>
public sealed class ServiceRow : Component
{
    public UiImage Back = null!;
    public UiImage Icon = null!;
    public UiText Badge = null!;
    public UiText Title = null!;
    public UiText Detail = null!;
    public UiText Side = null!;
    /// <summary>The whole row as a button (choosing a slot); not clickable on the other screens.</summary>
    public UiButton RowBtn = null!;
    public UiButton DeleteBtn = null!;
}
