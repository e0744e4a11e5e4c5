namespace Engine.Serialization;

/// <summary>Stores a field value into an owner, which is passed by reference so that structs are changed in place.</summary>
internal delegate void FieldSetter<TOwner, in TValue>(ref TOwner owner, TValue value);
