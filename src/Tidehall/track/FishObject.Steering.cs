namespace Tidehall.Track;

/// <summary>
/// The cars' frame, stepped by the track manager right after its own update, in list order (the
/// order the cars were made in). A free-driving car's turn and
/// move depend on nothing but its own state, so they are put off and worked out for several cars at
/// once (<see cref="FishMove.SteerTogether"/>); whatever reads a car that has not moved yet (the scan
/// for the car ahead over the cars heading for its points, a merge reading its partner, the end of
/// the cars' frame) has the put-off cars moved first. Every car thus reads exactly the positions it
/// would read if each car moved at its turn.
/// </summary>
public sealed partial class FishObject
{
    private const int SteerWidth = 4;
    private readonly FishMove[] _steerLater = new FishMove[SteerWidth];
    private int _steerLaterCount;

    /// <summary>
    /// Steps the cars: each listed car shown when its turn comes, but for those listed during this
    /// frame (they start moving next frame).
    /// </summary>
    internal void StepCars()
    {
        long frame = scene.FrameCount;
        float frameTime = scene.smoothDeltaTime;
        var cars = LevelFishMove_List;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.ListedInFrame >= frame || !car.gameObject.activeInHierarchy) continue;
            car.Step(frameTime);
        }
        SteerPending();
    }

    /// <summary>Puts off the turn and move of a free-driving car.</summary>
    internal void SteerLater(FishMove car)
    {
        _steerLater[_steerLaterCount++] = car;
        if (_steerLaterCount == SteerWidth) SteerPending();
    }

    /// <summary>Moves the put-off cars first if one of them heads for path point <paramref name="point"/> or the next.</summary>
    internal void SteerPendingHeadingFor(int point)
    {
        for (int i = 0; i < _steerLaterCount; i++)
        {
            int p = _steerLater[i].PathPoint_Index;
            if (p == point || p == point + 1)
            {
                SteerPending();
                return;
            }
        }
    }

    /// <summary>Turns and moves the put-off cars.</summary>
    internal void SteerPending()
    {
        int n = _steerLaterCount;
        if (n == 0) return;
        _steerLaterCount = 0;
        FishMove.SteerTogether(_steerLater, n);
        for (int i = 0; i < n; i++)
        {
            _steerLater[i].FollowersFollow();
            _steerLater[i] = null!;
        }
    }
}
