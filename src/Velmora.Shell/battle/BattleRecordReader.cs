/// <summary>
/// Reads battle records from a buffer's written content only: every read first checks that the bytes are
/// there (the buffer itself would hand out the zeros of unused storage), and every count is checked against
/// the bytes left before anything is made for it.
/// </summary>
internal readonly struct BattleRecordReader(ByteBuffer buffer)
{
    public int ReadInt()
    {
        Require(sizeof(int));
        return buffer.ReadInt();
    }

    public bool ReadBoolean()
    {
        Require(1);
        return buffer.ReadBoolean();
    }

    public long ReadLong()
    {
        Require(sizeof(long));
        return buffer.ReadLong();
    }

    public float ReadFloat()
    {
        Require(sizeof(float));
        return buffer.ReadFloat();
    }

    public double ReadDouble()
    {
        Require(sizeof(double));
        return buffer.ReadDouble();
    }

    /// <summary>A 16-bit length, then that many UTF-8 bytes; a zero length is no text (null).</summary>
    public string? ReadStringWithLength()
    {
        Require(sizeof(short));
        int length = buffer.ReadShort();
        if (length < 0)
            throw new InvalidDataException($"text length {length} at byte {buffer.ReadIndex - sizeof(short)} is negative");
        Require(length);
        return buffer.ReadString(length);
    }

    /// <summary>A count of records of at least <paramref name="minRecordSize"/> bytes each, checked against the bytes left.</summary>
    public int ReadCount(string what, int minRecordSize)
    {
        int count = ReadInt();
        if (count < 0)
            throw new InvalidDataException($"{what} count {count} is negative");
        long needed = (long)count * minRecordSize;
        if (needed > buffer.ReadableBytes())
            throw new InvalidDataException($"{what} count {count} needs at least {needed} bytes, {buffer.ReadableBytes()} left");
        return count;
    }

    private void Require(int byteCount)
    {
        int left = buffer.ReadableBytes();
        if (left < byteCount)
            throw new InvalidDataException($"record cut short at byte {buffer.ReadIndex}: {byteCount} bytes needed, {left} left");
    }
}
