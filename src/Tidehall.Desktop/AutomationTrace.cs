using System.Globalization;
using System.Text;
using Tidehall.Scene;

namespace Tidehall.Desktop;

/// <summary>
/// For scripted runs (the desktop tests): when TIDEHALL_TRACE_CARS names a file, the screen points
/// of the cars that drive freely on the track are written there a few times a second, one car a
/// line ("level x y vx vy": screen point and its speed in pixels a second; selected cars are left
/// out) after a first line with the time of writing in Unix milliseconds, so a script can aim at
/// real moving cars with real input.
/// </summary>
public sealed class AutomationTrace
{
    private readonly string _file;
    private readonly StringBuilder _text = new();

    private AutomationTrace(string file) => _file = file;

    public static AutomationTrace? FromEnvironment()
    {
        var file = Environment.GetEnvironmentVariable("TIDEHALL_TRACE_CARS");
        return string.IsNullOrEmpty(file) ? null : new AutomationTrace(Path.GetFullPath(file));
    }

    public void Write(GameScene game, int width, int height)
    {
        _text.Clear();
        _text.Append(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)).Append('\n');
        var fo = game.FishObject;
        for (int i = 0; i < fo.LevelFish_List.Count; i++)
        {
            var car = fo.LevelFishMove_List[i];
            if (!fo.LevelFish_List[i].activeSelf || car.SkyCheck || car.matchFish != null || car.BubbleObject != null) continue;
            var body = car.gameObject.position + new System.Numerics.Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0);
            var p = game.Camera.WorldToScreenPoint(body, width, height);
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= width || p.Y >= height) continue;
            var ahead = game.Camera.WorldToScreenPoint(body + car.gameObject.forward * car.SpeedNow, width, height);
            _text.Append(car.fishLevel).Append(' ').Append(Px(p.X)).Append(' ').Append(Px(p.Y)).Append(' ')
                .Append(Px(ahead.X - p.X)).Append(' ').Append(Px(ahead.Y - p.Y)).Append('\n');
        }
        string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        var tmp = _file + ".tmp";
        File.WriteAllText(tmp, _text.ToString());
        File.Move(tmp, _file, overwrite: true);
    }
}
