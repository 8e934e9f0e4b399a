namespace DiscordConnect;

/// <summary>A connection event, with the callback data the wrapper registered.</summary>
public delegate void EventCallback(nint callbackData, Event ev);

/// <summary>The end of a connect: the connection's handle when the result is Ok.</summary>
public delegate void ConnectCallback(nint callbackData, Result result, nint connection);

public delegate void ExchangeCallback(nint callbackData, Result result, ExchangeData data);

public delegate void RelationshipsCallback(nint callbackData, Result result);
