namespace Marlo.Core;

/// <summary>One argument slot of a host member as scripts fill it: its name, host type, and whether it may be left out or nil.</summary>
public sealed record ScriptParameter(string Name, Type Type, bool IsOptional = false, bool IsNullable = false);
