using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tidehall.Platform;

/// <summary>
/// Base of every behaviour attached to a scene object. The scene calls <see cref="Start"/> once,
/// <see cref="Update"/> every frame while the object is active in the hierarchy, and the
/// application notifications.
/// </summary>
// Invoke finds a method of the component by name: the methods stay where the program is trimmed.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private SceneObject? _gameObject;

    public SceneObject gameObject => _gameObject ?? NotAttached();

    // Thrown out of line, so that the getter itself stays small enough to be inlined where it is read every frame.
    [DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Scene scene => gameObject.Scene;
    public bool IsAttached => _gameObject != null;
    internal bool Started { get; set; }
    internal long Sequence { get; set; }

    /// <summary>Start and frame order group: track manager 0, cars 1 (stepped by the track manager), camera 2, everything else 3.</summary>
    public virtual int UpdateOrder => 3;

    /// <summary>Whether the scene needs to call <see cref="Update"/> at all (saves a virtual call per frame).</summary>
    public virtual bool WantsUpdate => false;

    /// <summary>
    /// Whether <see cref="Update"/> would do nothing now, until something the component tells the
    /// scene about (<see cref="Scene.ActivationChanges"/>) wakes it: the frame loop may pass over it.
    /// </summary>
    internal virtual bool Resting => false;

    internal void Attach(SceneObject owner) => _gameObject = owner;

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Runs the parameterless method named <paramref name="methodName"/> after <paramref name="seconds"/> of play.</summary>
    public void Invoke(string methodName, float seconds) => scene.Schedule(ResolveMethod(methodName), seconds);

    public void Invoke(Action action, float seconds) => scene.Schedule(action, seconds);

    /// <summary>Starts a routine: `yield return null` resumes next frame, `yield return Scene.EndOfFrame` after this frame's updates.</summary>
    public void StartCoroutine(IEnumerator routine) => scene.StartRoutine(routine);

    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();

    private Action ResolveMethod(string name)
    {
        var key = (GetType(), name);
        MethodInfo? method;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue(key, out method))
            {
                method = GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                         ?? throw new MissingMethodException(GetType().Name, name);
                MethodCache[key] = method;
            }
        }
        return method.CreateDelegate<Action>(this);
    }
}
