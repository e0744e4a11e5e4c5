namespace VORN;

/// <summary>The library's error codes: the plug-in reports its failures with them, and so do the library's own parts.</summary>
public enum Error
{
    PERIPHERAL_NOT_FOUND = 0,
    FAILED_CONNECT_PERIPHERAL = 1,
    FAILED_SEND_MESSAGE = 2,
    FAILED_OTA = 3,
    INVALID_PATH = 4,
    INVALID_ZEPH_SESSION = 5,
    INVALID_SIGNATURE_RECEIVED = 6,
    INVALID_PUBLIC_KEY_RECEIVED = 7,
    INVALID_SECURE_OTA_DATA = 8,
    INVALID_SERVER_RESPONSE = 9,
}
