/*
 * Delegate types for the slots of the library's method tables; a manager casts each slot it reads
 * to one of these, so a signature here must match the slot it is used for.
 */
namespace DiscordConnect;

// The shapes of the method-table slots; each takes the object's handle first.
public delegate void HandleAction(nint handle);

public delegate void GetAuthorizationUrlMethod(nint handle, char[] buffer);

public delegate void ExchangeMethod(nint handle, string accessCode, string state, nint callbackData, ExchangeCallback callback);

public delegate nint GetManagerMethod(nint handle);

public delegate Result RouteMethod(nint handle, string link);

public delegate void UpdateActivityMethod(nint handle, ref Activity activity);

public delegate Result GetActivityMethod(nint handle, ref Activity activity);

public delegate void CountMethod(nint handle, ref int count);

/// <summary>
/// The callback receives only the callback data and a result; the entries are then read with
/// CountMethod and GetRelationshipAtMethod.
/// </summary>
public delegate void GetRelationshipsMethod(nint handle, nint callbackData, RelationshipsCallback callback);

public delegate void GetRelationshipAtMethod(nint handle, uint index, ref Relationship relationship);

public delegate User GetCurrentUserMethod(nint handle);
