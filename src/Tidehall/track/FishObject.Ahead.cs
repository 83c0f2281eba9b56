using Tidehall.Platform;

namespace Tidehall.Track;

/// <summary>
/// The cars grouped by the path points they head for, so that a car looking for the car ahead looks
/// only at those heading for its own point or the next one (the only ones the rule can pick), not at
/// every car on the track: the group of point p holds the cars heading for p or p + 1, so that a car
/// is in the groups of its point and the one before. Each group is kept in track list order, and the first hidden car of the
/// list is known, so the scan can tell what a walk over the whole list would have done. What the
/// scan reads of a car before its position (shown, target, distance to it, length) is kept in one
/// dense table by list index, so the cars passed over cost no visit to their objects.
/// </summary>
public sealed partial class FishObject
{
    private readonly List<List<int>> _aheadGroups = new();
    private AheadCar[] _aheadCars = new AheadCar[64];
    private int _firstHiddenCar = int.MaxValue;
    private bool _firstHiddenCarStale;

    /// <summary>A listed car as the car-ahead scan reads it.</summary>
    internal struct AheadCar
    {
        public SceneObject Object;
        public float ToPathPointDistance;
        public float HalfLength;
        public int PathPointIndex;
        public bool Shown;
    }

    /// <summary>The listed cars as the scan reads them, by track list index.</summary>
    internal AheadCar[] AheadCars => _aheadCars;

    /// <summary>The list indices of the cars whose target is path point <paramref name="index"/> or the next one, in order (empty for none).</summary>
    internal List<int> CarsHeadingForOrNext(int index)
    {
        while (_aheadGroups.Count <= index) _aheadGroups.Add(new List<int>());
        return _aheadGroups[index];
    }

    /// <summary>The smallest track list index of a hidden car (<see cref="int.MaxValue"/> when every car is shown).</summary>
    internal int FirstHiddenCar
    {
        get
        {
            if (_firstHiddenCarStale)
            {
                _firstHiddenCarStale = false;
                _firstHiddenCar = int.MaxValue;
                for (int i = 0; i < LevelFish_List.Count; i++)
                    if (!LevelFish_List[i].activeSelf) { _firstHiddenCar = i; break; }
            }
            return _firstHiddenCar;
        }
    }

    /// <summary>A new car joins the track list at <paramref name="listIndex"/>, in the group of its target.</summary>
    private void CarListed(FishMove car, int listIndex, int level)
    {
        var carObject = car.gameObject;
        if (listIndex >= _aheadCars.Length) Array.Resize(ref _aheadCars, Math.Max(listIndex + 1, _aheadCars.Length * 2));
        _aheadCars[listIndex] = new AheadCar
        {
            Object = carObject, ToPathPointDistance = car.toPathPointDistance, HalfLength = car.MyBoxColliderSize_Half_Z,
            PathPointIndex = car.PathPoint_Index, Shown = carObject.activeSelf,
        };
        car.TrackListIndex = listIndex;
        AddToGroups(car.PathPoint_Index, listIndex);
        carObject.ActiveChanged = (_, shown) =>
        {
            _aheadCars[listIndex].Shown = shown;
            if (shown)
            {
                if (listIndex == _firstHiddenCar) _firstHiddenCarStale = true;
            }
            else
            {
                if (listIndex < _firstHiddenCar) _firstHiddenCar = listIndex;
                CarHidden(level, listIndex);
            }
        };
    }

    /// <summary>A listed car's target changed from path point <paramref name="from"/>.</summary>
    internal void CarRetargeted(FishMove car, int from)
    {
        int listIndex = car.TrackListIndex;
        _aheadCars[listIndex].PathPointIndex = car.PathPoint_Index;
        RemoveFromGroup(CarsHeadingForOrNext(from), listIndex);
        if (from > 0) RemoveFromGroup(CarsHeadingForOrNext(from - 1), listIndex);
        AddToGroups(car.PathPoint_Index, listIndex);
    }

    /// <summary>A car heading for path point <paramref name="point"/> joins the groups of that point and the one before.</summary>
    private void AddToGroups(int point, int listIndex)
    {
        AddToGroup(CarsHeadingForOrNext(point), listIndex);
        if (point > 0) AddToGroup(CarsHeadingForOrNext(point - 1), listIndex);
    }

    private static void AddToGroup(List<int> group, int listIndex)
    {
        group.Insert(IndexInGroup(group, listIndex), listIndex);
    }

    private static void RemoveFromGroup(List<int> group, int listIndex)
    {
        int at = IndexInGroup(group, listIndex);
        if (at < group.Count && group[at] == listIndex) group.RemoveAt(at);
    }

    /// <summary>Where a car of the given list index stands (or would stand) in a group kept in list order.</summary>
    private static int IndexInGroup(List<int> group, int listIndex)
    {
        int lo = 0, hi = group.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (group[mid] < listIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
