using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>One requester waiting for a load in progress.</summary>
public sealed class ListenerActions
{
    public Action<float> OnProgress = _ => { };

    public Action<ContentRequest?, AssetService.ErrorType, string> OnComplete = (_, _, _) => { };
}
