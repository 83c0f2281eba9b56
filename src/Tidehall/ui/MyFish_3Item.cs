using Tidehall.Platform;
using Tidehall.Track;

namespace Tidehall.Ui;

/// <summary>One row of the collection: three level buttons side by side (the special panels use fewer).</summary>
public sealed class MyFish_3Item : Component
{
    public UiButton Btn_0 = null!;
    public UiButton Btn_1 = null!;
    public UiButton Btn_2 = null!;
    public UiText LevelTxt_0 = null!;
    public UiText LevelTxt_1 = null!;
    public UiText LevelTxt_2 = null!;
    public UiImage LockImg_0 = null!;
    public UiImage LockImg_1 = null!;
    public UiImage LockImg_2 = null!;
    public UiImage BackImg_0 = null!;
    public UiImage BackImg_1 = null!;
    public UiImage BackImg_2 = null!;

    public void LevelTextSet(int index, int level)
    {
        var text = index == 1 ? LevelTxt_1 : index == 0 ? LevelTxt_0 : LevelTxt_2;
        text.text = NumberText.Of(level);
    }
}
