namespace Kovarin.Net;

/// <summary>A phone on the link: its name (the device name in upper case) and its election id.</summary>
public readonly record struct DeviceIdentity(string Name, int Id);
