using System.Collections;
using System.Globalization;
using Engine;

namespace Kovarin.Service;

/// <summary>
/// A service with one instance per type, reached through <see cref="I"/>. A second instance created while the
/// first is alive destroys its own object.
/// </summary>
public abstract class Service<T> : BaseService where T : Service<T>
{
    /// <summary>A Load() still unfinished after this long is reported once; it keeps being retried.</summary>
    private const float SlowLoadWarningSeconds = 10f;

    private static T? _instance;

    /// <summary>The registered instance; null before the first one is created and once it has been destroyed.</summary>
    public static T? I => _instance.Alive() ? _instance : null;

    protected sealed override void Awake()
    {
        if (I is { } registered && !ReferenceEquals(registered, this))
        {
            // The object goes at the end of the frame, so its name is still readable here.
            Destroy(GameObject);
            Debug.LogError("Service [" + Name + "] was initialized when there should only be one!");
            return;
        }
        _instance = (T)this;
        StartCoroutine(LoadService());
    }

    protected override IEnumerator LoadService()
    {
        float startedAt = Time.RealtimeSinceStartup;
        bool warned = false;
        while (!Load())
        {
            if (!warned && Time.RealtimeSinceStartup - startedAt >= SlowLoadWarningSeconds)
            {
                warned = true;
                Debug.LogWarning("Service [" + typeof(T).Name + "] is still loading after " + SlowLoadWarningSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            }
            yield return new WaitForEndOfFrame();
        }
        InitService();
        IsReady = true;
    }
}
