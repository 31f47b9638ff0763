namespace Kiln;

/// <summary>A table of records; derived tables fill <see cref="Items"/> with their definitions.</summary>
public class GameDataRecord<T> : KilnObject
{
    public T[] Items = Array.Empty<T>();
}
