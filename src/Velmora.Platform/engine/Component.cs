using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// <para>
/// Call order per component: <see cref="Awake"/> once, when its object is first active in a
/// running scene (for objects built by a scene builder or instantiated from a template: after
/// the whole build or copy is done, in creation order); <see cref="OnEnable"/> each time it
/// becomes active and enabled; <see cref="Start"/> once, before the first frame in which it is
/// active and enabled; then every frame <see cref="Update"/> and, after all updates,
/// <see cref="LateUpdate"/>; <see cref="FixedUpdate"/> and trigger callbacks on each 50 Hz
/// physics step; <see cref="OnDisable"/> when it stops being active and enabled;
/// <see cref="OnDestroy"/> when destroyed (at the end of the frame). Between objects the order
/// is creation order. Inactive objects and disabled components get no frames, no physics steps
/// and no trigger contacts.
/// </para>
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine reads of each component type by reflection: its methods (which frame
    /// hooks it overrides), its interfaces (look-ups by interface) and its fields (remapped in a
    /// copy of a template). The attribute above keeps them in every derived type when the build
    /// is trimmed or compiled ahead of time.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.Interfaces |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool m_enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int creationOrder;

    /// <summary>The engine running this component; throws for templates.</summary>
    protected World World => gameObject.world ?? throw new InvalidOperationException($"'{gameObject.name}' is a template and not running in a scene");

    protected Time Time => World.Time;
    protected Input Input => World.Input;
    protected PlayerPrefs PlayerPrefs => World.Prefs;
    protected SceneManager SceneManager => World.Scenes;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            gameObject?.world?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabled && !destroyed && gameObject is not null && gameObject.activeInHierarchy;

    /// <summary>
    /// False once the component or its object has been destroyed, or is queued to be at the end
    /// of this frame. Static registrations use it to tell a live instance from a stale one.
    /// </summary>
    public bool IsAlive => !destroyed && !destroyQueued && gameObject is not null && !gameObject.destroyed && !gameObject.destroyQueued;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Writes a line to the development log.</summary>
    protected void Log(string line) => World.Log.Write(line);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled game time.</summary>
    protected void Invoke(Action action, float seconds) => World.Scheduler.Invoke(this, action, seconds);

    protected void CancelInvoke() => World.Scheduler.CancelInvokes(this);

    protected Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    protected void StopCoroutine(Coroutine routine) => World.Scheduler.Stop(routine);

    protected void StopAllCoroutines() => World.Scheduler.StopAll(this);

    /// <summary>Copies a template (or a live object) into the running scene.</summary>
    protected GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    protected GameObject Instantiate(GameObject original) => World.Instantiate(original);

    /// <summary>Destroys an object (with its subtree) at the end of the frame.</summary>
    protected void Destroy(GameObject obj) => World.Destroy(obj);

    protected void Destroy(Component component) => World.Destroy(component);

    protected void DontDestroyOnLoad(GameObject obj) => World.DontDestroyOnLoad(obj);

    protected GameObject? FindObject(string objectName) => World.Find(objectName);

    protected T? FindObjectOfType<T>()
        where T : class => World.FindObjectOfType<T>();

    /// <summary>A field-for-field copy, the start of a template's copy.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
