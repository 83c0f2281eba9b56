namespace Tidehall.Ui;

/// <summary>The cloud save and load buttons. No saved-game service is connected yet, so both report a failure.</summary>
public sealed partial class Option_Menu
{
    public void SaveToCloud()
    {
        Sound_Control.ButtonPushSound_Play();
        CloudInfo_Set(0);
    }

    public void LoadFromCloud()
    {
        Sound_Control.ButtonPushSound_Play();
        CloudInfo_Set(0);
    }
}
