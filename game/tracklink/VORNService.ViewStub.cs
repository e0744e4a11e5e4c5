/*
 * Satisfies the service's start-up and scan calls with empty bodies that do nothing.
 */
namespace Kovarin.Service;

public partial class VORNService : Service<VORNService>
{
    public void ScanAndConnect() { }

    protected override void InitService() { }
}
