/*
 * Defines the error numbers the game receives; BleCentral casts members to int, so renumbering one
 * changes what callbacks deliver.
 */
namespace Platform.Ble;

/// <summary>The codes the plug-in reports through "DidReceiveErrorCallback".</summary>
public enum BleErrorCode
{
    PeripheralNotFound = 0,
    FailedConnectPeripheral = 1,
    FailedSendMessage = 2,
    FailedOta = 3,
    InvalidPath = 4,
    InvalidZephSession = 5,
    InvalidSignatureReceived = 6,
    InvalidPublicKeyReceived = 7,
    InvalidSecureOtaData = 8,
    InvalidServerResponse = 9,
}
