namespace Quorvane.Frontend.Options;

/// <summary>The addresses the settings overlay opens; placeholders until the maker's pages exist.</summary>
public sealed class OptionsMenuSettings
{
    public string PrivacyPolicyUrl { get; init; } = "https://quorvane.invalid/privacy";

    public string TermsOfUseUrl { get; init; } = "https://quorvane.invalid/terms";
}
