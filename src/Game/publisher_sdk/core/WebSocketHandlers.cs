namespace Game.PublisherSdk.Core;

/// <summary>The connection is open.</summary>
public delegate void OnOpenHandler();

/// <summary>A text message arrived (or, after a close, the close reason).</summary>
public delegate void OnMessageHandler(string data);

/// <summary>The connection failed; the close event follows.</summary>
public delegate void OnErrorHandler(string errorMsg);

/// <summary>The connection closed with this code.</summary>
public delegate void OnCloseHandler(ushort closeCode);
