using System.Numerics;

namespace Tidehall.Track;

/// <summary>The airplane's coin popup: rises for 1.2 s where the airplane was, then credits its coins.</summary>
public sealed class LuckItemValue : CoinPopup
{
    public const float Life = 1.2f;

    protected override float LifeSeconds => Life;

    public void Insert(Vector3 position, int value) => Show(position, value, value);
}
