using System.Collections;
using Engine;

namespace Kovarin.Service;

/// <summary>
/// A long-lived facility on an object of the main scene. Its start-up routine calls <see cref="Load"/> until it
/// reports done, then <see cref="InitService"/>, then marks the service ready.
/// </summary>
public abstract class BaseService : Behaviour
{
    private bool _isReady;

    /// <summary>False at creation; true once the service has finished initialising.</summary>
    public bool IsReady
    {
        get => _isReady;
        protected set
        {
            bool becameReady = value && !_isReady;
            _isReady = value;
            if (becameReady) Debug.Log("Service [" + GetType().Name + "] ready");
        }
    }

    /// <summary>Whether loading has finished; asked again at each end of frame until it has.</summary>
    protected virtual bool Load() => true;

    protected abstract void InitService();

    /// <summary>The start-up routine, started in the creation callback.</summary>
    protected abstract IEnumerator LoadService();
}
