/*
 * Yields an address only when both fields hold valid, identical text; otherwise it returns false
 * with an empty address.
 */
namespace Quorvane.Frontend.Accounts;

/// <summary>The three checks both guardian-address screens make before they send.</summary>
internal static class GuardianAddress
{
    public static bool TryRead(EmailTextBehaviour? email, EmailTextBehaviour? confirm, out string address)
    {
        address = string.Empty;
        // Stops at the first failure, so only one field sways at a time.
        if (email == null || confirm == null || email.ShakeIfInvalid() || confirm.ShakeIfInvalid())
        {
            return false;
        }

        var first = email.NameSource?.Text ?? string.Empty;
        // The comparison is case-sensitive, and a mismatch sways the confirmation field.
        if (confirm.ShakeIfDoesntMatch(first, confirm.NameSource?.Text ?? string.Empty))
        {
            return false;
        }

        address = first;
        return true;
    }
}
