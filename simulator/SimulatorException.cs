namespace Pralix.Simulator;

/// <summary>The simulator cannot start; the message is one line for a person.</summary>
public sealed class SimulatorException(string message, Exception? cause = null) : Exception(message, cause);
