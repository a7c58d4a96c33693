namespace Game.ClientState;

/// <summary>
/// One side of an answer callback pair. The argument is what the handler of the code passes: the message itself,
/// the boxed <see cref="Game.Protocol.ResponseCode"/> of a refused answer, a boxed float, or null.
/// </summary>
public delegate void OnResponseParamCall(object? param);
