using System.Collections;

namespace Kestrel;

/// <summary>Wraps a caught exception with a prefix naming where it was caught, keeping its trace.</summary>
internal sealed class CatchedException : Exception
{
    public readonly Exception e;

    public CatchedException(string prefix, Exception e)
        : base(prefix + " " + e.GetType().Name + " - " + e.Message, e)
    {
        this.e = e;
        Source = e.Source;
    }

    public override string StackTrace => e.StackTrace + "\n^^^";

    public override IDictionary Data => e.Data;
}
