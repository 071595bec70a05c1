/*
 * Holds the latest region answer, a lasting note of whether the user was ever placed in the EU,
 * and the consent answer. The two region setters leave ConsentStatus as it was; SetDefaultValues
 * puts all three back to unknown.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The stored region and consent answer ("GDPRSave"); the properties are stored under their backing fields.</summary>
[SavedRecord]
public sealed class GDPRData
{
    [SavedRecord]
    public enum GDPRInEUStatus
    {
        kUnknown = 0,
        kInEU = 1,
        kNotInEU = 2,
    }

    [SavedRecord]
    public enum GDPRConsentStatus
    {
        kConsentUnknown = 0,
        kConsentNotRequired = 1,
        kConsentGiven = 2,
        kConsentNotGiven = 3,
    }

    public GDPRInEUStatus LastInEU { get; set; }
    public GDPRInEUStatus EverInEU { get; set; }
    public GDPRConsentStatus ConsentStatus { get; set; }

    public void SetDefaultValues()
    {
        LastInEU = GDPRInEUStatus.kUnknown;
        EverInEU = GDPRInEUStatus.kUnknown;
        ConsentStatus = GDPRConsentStatus.kConsentUnknown;
    }

    public void SetInEU()
    {
        LastInEU = GDPRInEUStatus.kInEU;
        EverInEU = GDPRInEUStatus.kInEU;
    }

    public void SetNotInEU()
    {
        LastInEU = GDPRInEUStatus.kNotInEU;
        // Overwrites just an unknown value, so an earlier EU answer sticks: SetInEU followed by
        // SetNotInEU leaves LastInEU at kNotInEU and EverInEU at kInEU.
        if (EverInEU == GDPRInEUStatus.kUnknown) EverInEU = GDPRInEUStatus.kNotInEU;
    }
}

/// <summary>The region lookup's reply, read by exact member names.</summary>
public sealed class CSLocationData
{
    public bool Success { get; set; }
    public bool is_eu { get; set; }
}
