namespace Quorvane.Core.Storage;

/// <summary>
/// A minor's personal data found in an older preference file. The preference file no longer keeps it; whoever
/// handles <see cref="SaveManager.PersonalDataRead"/> moves it into the device-bound store. A field is null when
/// the file did not hold it.
/// </summary>
public sealed record StoredPersonalData(int? BirthDateMonth, int? BirthDateDay, int? BirthDateYear, string? GuardianEmail)
{
    // Keep the values out of logs and test output by accident.
    public override string ToString() => nameof(StoredPersonalData);
}
