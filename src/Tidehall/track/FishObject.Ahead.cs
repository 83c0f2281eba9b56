namespace Tidehall.Track;

/// <summary>
/// The cars grouped by the path point they head for, so that a car looking for the car ahead looks
/// only at those heading for its own point or the next one (the only ones the rule can pick), not at
/// every car on the track. Each group is kept in track list order, and the first hidden car of the
/// list is known, so the scan can tell what a walk over the whole list would have done.
/// </summary>
public sealed partial class FishObject
{
    private readonly List<List<FishMove>> _aheadGroups = new();
    private int _firstHiddenCar = int.MaxValue;
    private bool _firstHiddenCarStale;

    /// <summary>The cars whose target is path point <paramref name="index"/>, in track list order (empty for none).</summary>
    internal List<FishMove> CarsHeadingFor(int index)
    {
        while (_aheadGroups.Count <= index) _aheadGroups.Add(new List<FishMove>());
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
        car.TrackListIndex = listIndex;
        AddToGroup(CarsHeadingFor(car.PathPoint_Index), car);
        var carObject = car.gameObject;
        carObject.ActiveChanged = (_, shown) =>
        {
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
        var old = CarsHeadingFor(from);
        int at = IndexInGroup(old, car.TrackListIndex);
        if (at < old.Count && old[at] == car) old.RemoveAt(at);
        AddToGroup(CarsHeadingFor(car.PathPoint_Index), car);
    }

    private static void AddToGroup(List<FishMove> group, FishMove car)
    {
        group.Insert(IndexInGroup(group, car.TrackListIndex), car);
    }

    /// <summary>Where a car of the given list index stands (or would stand) in a group kept in list order.</summary>
    private static int IndexInGroup(List<FishMove> group, int listIndex)
    {
        int lo = 0, hi = group.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (group[mid].TrackListIndex < listIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
