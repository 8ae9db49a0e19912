namespace Marlo.Core;

/// <summary>Receives a decoded record, on the deserializer's worker thread.</summary>
public delegate void OnUnSerializeBack(object data);
