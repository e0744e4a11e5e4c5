namespace Kovarin;

/// <summary>The long texts the info screen shows.</summary>
public enum InfoDialog
{
    EULA = 0,
    PrivacyStatement = 1,
    Help = 2,
}
