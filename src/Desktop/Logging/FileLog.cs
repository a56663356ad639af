using System.Text;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Logging;

/// The platform log: each line goes to log.txt in the data folder with a timestamp in front, and
/// to stderr as it is when it is a warning or an error (every line with echoAll, for --verbose). The file is rotated to log.1.txt when it would pass the size limit, so at
/// most two files of about that size exist. Writing never throws: when the file cannot be written
/// the line still reaches stderr.
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.1.txt";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _oldPath;
    private readonly long _maxBytes;
    private readonly TextWriter _stderr;
    private readonly TimeProvider _time;
    private readonly bool _echoAll;
    private FileStream? _file;
    private long _size;
    private bool _fileFailed;

    public FileLog(string folder, long maxBytes = DefaultMaxBytes, TextWriter? stderr = null, TimeProvider? time = null, bool echoAll = false)
    {
        _echoAll = echoAll;
        _path = Path.Combine(folder, FileName);
        _oldPath = Path.Combine(folder, OldFileName);
        _maxBytes = maxBytes;
        _stderr = stderr ?? new StreamWriter(Console.OpenStandardError(), Utf8) { AutoFlush = true };
        _time = time ?? TimeProvider.System;
    }

    public string FilePath => _path;

    public void Write(string line)
    {
        lock (_gate)
        {
            bool shown = _echoAll || _fileFailed || TerminalLines.Shows(line);
            if (shown) Echo(line);
            WriteToFile(line);
            // the file could not take it: the terminal is all that is left
            if (!shown && _fileFailed) Echo(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
            CloseFile();
    }

    private void Echo(string line)
    {
        try
        {
            _stderr.WriteLine(line);
            _stderr.Flush();
        }
        catch (Exception)
        {
            // nowhere left to report it
        }
    }

    private void WriteToFile(string line)
    {
        try
        {
            byte[] bytes = Utf8.GetBytes($"{_time.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} {line}\n");
            _file ??= OpenFile();
            if (_size > 0 && _size + bytes.Length > _maxBytes)
            {
                CloseFile();
                File.Move(_path, _oldPath, overwrite: true);
                _file = OpenFile();
            }
            _file.Write(bytes);
            _file.Flush();
            _size += bytes.Length;
            _fileFailed = false;
        }
        catch (Exception e)
        {
            CloseFile();
            if (!_fileFailed)
            {
                _fileFailed = true;
                try
                {
                    _stderr.WriteLine($"log: cannot write {_path} ({e.Message.ReplaceLineEndings(" ")}); logging to stderr only");
                }
                catch (Exception)
                {
                }
            }
        }
    }

    // Unbuffered, appending, shared: a second running instance may log to the same file.
    private FileStream OpenFile()
    {
        // Opening a FIFO for writing would wait for a reader forever.
        if (!RegularFile.IsAbsentOrRegular(_path))
            throw new IOException("not a regular file");
        var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _size = file.Length;
        return file;
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
        }
        _file = null;
    }
}
