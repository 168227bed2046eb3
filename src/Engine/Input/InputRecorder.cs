using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Writes a run's input, one frame per line, so that <see cref="InputReplay"/> can play it back.
/// Line format: dt px py flags h v shoulder sw sh keys (invariant culture, round-trip floats).
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const string Header = "train-input 1";
    readonly TextWriter writer;

    public InputRecorder(string path, int? seed = null)
    {
        writer = new StreamWriter(path, false, new UTF8Encoding(false));
        writer.WriteLine(Header);
        writer.WriteLine("seed " + (seed?.ToString(CultureInfo.InvariantCulture) ?? "none"));
    }

    public InputRecorder(TextWriter writer, int? seed = null)
    {
        this.writer = writer;
        writer.WriteLine(Header);
        writer.WriteLine("seed " + (seed?.ToString(CultureInfo.InvariantCulture) ?? "none"));
    }

    public void Write(in InputFrame f)
    {
        var flags = (f.PointerHeld ? 1 : 0) | (f.ConfirmHeld ? 2 : 0) | (f.EscHeld ? 4 : 0);
        var ci = CultureInfo.InvariantCulture;
        writer.Write(f.DeltaTime.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.Pointer.X.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.Pointer.Y.ToString("R", ci)); writer.Write(' ');
        writer.Write(flags.ToString(ci)); writer.Write(' ');
        writer.Write(f.Horizontal.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.Vertical.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.Shoulder.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.ScreenSize.X.ToString("R", ci)); writer.Write(' ');
        writer.Write(f.ScreenSize.Y.ToString("R", ci)); writer.Write(' ');
        writer.WriteLine(f.Keys.ToString(ci));
    }

    public void Dispose() => writer.Dispose();
}
