/*
 * Turns the game's settings into JSON and back, and uses their change counter to decide when the
 * disk must be touched. Load comes first: it checks and parses the bytes as a whole, then a nested
 * reader walks the groups and sets values through the settings' own properties, which raises their
 * version. That version is then remembered, and SaveIfChanged writes only when the settings have
 * moved past it. If Load meets a file it can neither read nor move aside, a flag stops
 * SaveIfChanged from writing for the rest of this object's life. Writer and reader must agree on
 * names and value forms, so a new setting needs a change in both.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;

namespace Velmora.Settings;

/// <summary>
/// Reads and writes <c>DATA_DIR/settings.json</c>. A save writes a temporary file, flushes it
/// to the disk and renames it over the old one, so a crash leaves the old settings or the new,
/// never a torn file. Reading is forgiving: a value that is wrong or unknown is named in one
/// line and its default kept, the rest read; a file that is not JSON is kept aside (renamed
/// <c>settings.json.damaged-TIME</c>) and the defaults used, so nothing is lost silently.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>
    /// Takes whole one-line messages; exception texts and raw values have their line breaks turned
    /// into spaces before they get here.
    /// </summary>
    private readonly Action<string> warn;

    /// <summary>
    /// Only joins the path: the file is first touched by Load or a save, and a missing folder is
    /// made by Save.
    /// </summary>
    public SettingsFile(string dataDir, Action<string> warn)
    {
        FilePath = Path.Combine(dataDir, FileName);
        this.warn = warn;
    }

    public string FilePath { get; }

    /// <summary>The version last written or read (nothing to save while the settings still have it).</summary>
    public int SavedVersion { get; private set; }

    /// <summary>The settings in the file; defaults for what it lacks or gets wrong.</summary>
    public GameSettings Load()
    {
        // Starts from the defaults, and the reader overwrites only what the file states correctly,
        // so a setting the file lacks needs no handling of its own.
        var settings = new GameSettings();
        // A missing file matches neither warning below and leaves silently through the test after
        // them, since a first run is no error.
        var outcome = DataFile.TryRead(FilePath, out var bytes, out var problem, DataFile.SaveMaxBytes);
        if (outcome == FileReadOutcome.Unreadable)
        {
            // Perhaps good settings this run may not read: left alone, and not written over.
            keepOff = true;
            warn($"{FileName} could not be read ({problem}); using the default settings, and changes are not saved this time");
        }
        else if (outcome is FileReadOutcome.NotRegular or FileReadOutcome.TooLarge)
        {
            // No settings of ours stand there; a save puts a file in its place (a folder refuses it).
            warn($"{FileName} could not be read ({problem}); using the default settings");
        }
        if (outcome != FileReadOutcome.Read)
        {
            // Counts the untouched defaults as saved, so no file is written until the player
            // changes something.
            SavedVersion = settings.Version;
            return settings;
        }
        try
        {
            // Strict UTF-8 first: the parser would let a bad byte inside a string through, to
            // fail only when that string is read.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                throw new JsonException("it is not UTF-8 text");
            }
            // Parses the whole text before any value is applied, so a syntax error near the end
            // cannot leave the settings half read.
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not one JSON object");
            }
            // A single wrong value does not throw here: the reader warns and goes on. Only trouble
            // with the file as a whole reaches the catch below.
            new Reader(settings, warn).Root(doc.RootElement);
        }
        catch (JsonException e)
        {
            // KeepAside runs while this message is being built, so the file has been moved, or the
            // move has failed, by the time the line is told. Its text ends in a comma and a space
            // to fit the middle of the sentence.
            warn($"{FileName} is damaged ({e.Message.ReplaceLineEndings(" ")}); {KeepAside()}using the default settings");
            settings = new GameSettings();
        }
        // Reading itself raises the version: a file with fullscreen true and vsync false differs
        // twice from the defaults and adds 2. Taking the version after the read keeps those values
        // from being written straight back. A file with a bad value therefore stays as it is on
        // disk until the next real change.
        SavedVersion = settings.Version;
        return settings;
    }

    // Moves what stands at the name aside (time-stamped, never over an earlier one); says where, or why not.
    private string KeepAside()
    {
        try
        {
#pragma warning disable RS0030 // Only names a file kept aside; nothing in the simulation reads it.
            return $"kept as {DataFile.MoveAside(FilePath, FileName + ".damaged-", DateTime.UtcNow)}, ";
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOff = true;
            // The full stop of the system's message is trimmed because the caller's sentence
            // continues after it.
            return $"it cannot be kept aside ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}) and changes are not saved this time, ";
        }
    }

    // The file on disk could not be read or kept aside: nothing is written over it this run.
    private bool keepOff;

    /// <summary>Writes the settings if they changed since the last load or save; false (with a line) on a failed write.</summary>
    public bool SaveIfChanged(GameSettings settings)
    {
        // Compares counters, not contents: a volume moved from 1 to 0.5 and back has raised the
        // version by 2 and is written again. Pass the instance that Load returned, as the counter
        // of another instance says nothing about this file.
        if (settings.Version == SavedVersion)
        {
            return true;
        }
        if (keepOff)
        {
            // Marks the change as dealt with, so false comes back once per change; the next call
            // with the same version returns true at the test above.
            SavedVersion = settings.Version;
            return false;
        }
        try
        {
            Save(settings);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{FileName} could not be saved ({e.Message.ReplaceLineEndings(" ")}); the settings stay as they are for this session");
            // Not tried again every frame; the next change tries again.
            SavedVersion = settings.Version;
            return false;
        }
    }

    /// <summary>Writes the settings now: temporary file, flush, rename.</summary>
    public void Save(GameSettings settings)
    {
        // The bytes are complete in memory before the disk is touched, so a failure while building
        // them leaves the old file alone.
        var bytes = Serialize(settings);
        var dir = Path.GetDirectoryName(FilePath);
        // An empty data folder gives the bare file name, whose directory part is an empty string,
        // and CreateDirectory throws on that.
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        AtomicFile.Replace(FilePath, bytes);
        // Reached only when the replacement succeeded. If it throws, the old version stays
        // recorded and the exception goes to the caller; SaveIfChanged is the one that catches
        // disk errors and respects keepOff.
        SavedVersion = settings.Version;
    }

    // The on-screen schemes as the file names them.
    private static string SchemeName(ControlScheme scheme) => scheme switch
    {
        ControlScheme.SteeringWheel => "wheel",
        ControlScheme.Tilt => "tilt",
        _ => "buttons",
    };

    /// <summary>
    /// The inverse of SchemeName. "keyboard" and "on-screen" give null here because they name no
    /// particular control; Controls handles both itself.
    /// </summary>
    private static ControlScheme? SchemeOf(string name) => name switch
    {
        "wheel" => ControlScheme.SteeringWheel,
        "buttons" => ControlScheme.TouchButtons,
        "tilt" => ControlScheme.Tilt,
        _ => null,
    };

    /// <summary>
    /// Writes the full set of values, defaults included, from the settings alone. Nothing is
    /// carried over from the old file, so entries the reader did not know disappear at the next
    /// save.
    /// </summary>
    public static byte[] Serialize(GameSettings s)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has its own inner scope: disposing it pushes the
        // last bytes into the stream before the closing line break is added and the array taken.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartObject("display");
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteNumber("windowWidth", s.WindowSize.Width);
            w.WriteNumber("windowHeight", s.WindowSize.Height);
            w.WriteBoolean("vsync", s.VSync);
            // null and 0 go out as words because that is the form FrameRate reads back; a plain 0
            // in the file is refused there.
            switch (s.FrameRateLimit)
            {
                case null:
                    w.WriteString("frameRateLimit", "display");
                    break;
                case 0:
                    w.WriteString("frameRateLimit", "unlimited");
                    break;
                case int n:
                    w.WriteNumber("frameRateLimit", n);
                    break;
            }
            w.WriteString("quality", RenderQualityNames.Name(s.Quality));
            // null is written as "auto" rather than left out or stored as false, so leaving the
            // choice to the quality level stays distinct from switching smoothing off.
            if (s.AntiAliasing is { } smooth)
            {
                w.WriteBoolean("antiAliasing", smooth);
            }
            else
            {
                w.WriteString("antiAliasing", "auto");
            }
            w.WriteEndObject();

            w.WriteStartObject("audio");
            // Rounding after widening to double hides float noise: 0.7f widens to about 0.69999999
            // and is written as 0.7.
            w.WriteNumber("master", Math.Round(s.MasterVolume, 3));
            w.WriteNumber("music", Math.Round(s.MusicVolume, 3));
            w.WriteNumber("effects", Math.Round(s.EffectsVolume, 3));
            w.WriteNumber("engines", Math.Round(s.EnginesVolume, 3));
            w.WriteNumber("interface", Math.Round(s.InterfaceVolume, 3));
            w.WriteEndObject();

            w.WriteStartObject("controls");
            // One word carries two properties, and Controls splits it again: "tilt" sets
            // OnScreenScheme to Tilt and turns KeyboardScheme off.
            w.WriteString("scheme", s.KeyboardScheme ? "keyboard" : SchemeName(s.OnScreenScheme));
            w.WriteStartObject("bindings");
            for (var a = (DriveAction)0; a < DriveAction.Count; a++)
            {
                // The enum members' own names are the file's vocabulary, here and for keys and pad
                // controls below. Renaming a member makes older files' entries unknown.
                w.WriteStartObject(a.ToString());
                w.WriteStartArray("keys");
                // A name's place in the list is its slot number, so all slots are written in
                // order, whatever they hold.
                for (int i = 0; i < DriveBindings.Slots; i++)
                {
                    w.WriteStringValue(s.Bindings.KeyOf(a, i).ToString());
                }
                w.WriteEndArray();
                w.WriteStartArray("pad");
                for (int i = 0; i < DriveBindings.Slots; i++)
                {
                    w.WriteStringValue(s.Bindings.PadOf(a, i).ToString());
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartObject("gameplay");
            w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            w.WriteString("speedUnits", s.SpeedUnits == SpeedUnit.MilesPerHour ? "mph" : "km/h");
            w.WriteString("cameraView", RaceViews.Name(s.CameraView));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Reads one file's values into settings, naming each bad one.</summary>
    private sealed class Reader(GameSettings s, Action<string> warn)
    {
        /// <summary>
        /// Goes through the groups in file order and matches names exactly, case included. If a
        /// simple value appears twice, the last good one stands.
        /// </summary>
        public void Root(JsonElement root)
        {
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    // The guard runs only when the name matches, and it reports a value of the
                    // wrong kind itself.
                    case "display" when Section(section):
                        Display(section.Value);
                        break;
                    case "audio" when Section(section):
                        Audio(section.Value);
                        break;
                    case "controls" when Section(section):
                        Controls(section.Value);
                        break;
                    case "gameplay" when Section(section):
                        Gameplay(section.Value);
                        break;
                    // Catches a known group whose guard has just failed. Without this case it
                    // would fall to the default and be reported a second time, as unknown.
                    case "display" or "audio" or "controls" or "gameplay":
                        break;
                    default:
                        Unknown(section.Name);
                        break;
                }
            }
        }

        private bool Section(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                return true;
            }
            Bad(p.Name, p.Value, "a group of settings", "its defaults");
            return false;
        }

        private void Display(JsonElement e)
        {
            // Width and height are collected first because they count only as a pair, in whichever
            // order the file gives them.
            int? width = null, height = null;
            foreach (var p in e.EnumerateObject())
            {
                string name = "display." + p.Name;
                switch (p.Name)
                {
                    case "fullscreen":
                        Bool(name, p.Value, v => s.Fullscreen = v, s.Fullscreen);
                        break;
                    case "vsync":
                        Bool(name, p.Value, v => s.VSync = v, s.VSync);
                        break;
                    case "windowWidth":
                        width = Size(name, p.Value, 320, 7680);
                        break;
                    case "windowHeight":
                        height = Size(name, p.Value, 180, 4320);
                        break;
                    case "frameRateLimit":
                        FrameRate(name, p.Value);
                        break;
                    case "quality":
                        if (p.Value.ValueKind == JsonValueKind.String && RenderQualityNames.TryParse(p.Value.GetString(), out var q))
                        {
                            s.Quality = q;
                        }
                        else
                        {
                            Bad(name, p.Value, "\"low\", \"medium\" or \"high\"", '"' + RenderQualityNames.Name(s.Quality) + '"');
                        }
                        break;
                    case "antiAliasing":
                        AntiAliasing(name, p.Value);
                        break;
                    default:
                        Unknown(name);
                        break;
                }
            }
            // With one of the two missing or refused the whole default size stays: a file with
            // only windowWidth 1920 still opens at 1280 by 720, not at 1920 by 720.
            if (width is { } w && height is { } h)
            {
                s.WindowSize = new DisplaySize(w, h);
            }
        }

        private void AntiAliasing(string name, JsonElement v)
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                s.AntiAliasing = v.GetBoolean();
            }
            else if (v.ValueKind == JsonValueKind.String && v.GetString() == "auto")
            {
                s.AntiAliasing = null;
            }
            else
            {
                Bad(name, v, "true, false or \"auto\"", s.AntiAliasing switch { true => "true", false => "false", null => "\"auto\"" });
            }
        }

        private int? Size(string name, JsonElement v, int min, int max)
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for a fraction such as 1280.5, which is then reported like a size
            // out of range.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max)
            {
                return n;
            }
            Bad(name, v, $"a whole number of pixels from {min} to {max}", "the default window size");
            return null;
        }

        private void FrameRate(string name, JsonElement v)
        {
            // null is a real choice here (the display's rate), so a refused value needs another
            // mark: -1, which is not among the offered limits. 144 passes, while 75 and a numeric
            // 0 become -1. Checking against FrameRateChoices also keeps the property's setter from
            // throwing.
            int? limit = v.ValueKind switch
            {
                JsonValueKind.String when v.GetString() == "display" => null,
                JsonValueKind.String when v.GetString() == "unlimited" => 0,
                JsonValueKind.Number when v.TryGetInt32(out int n) && n > 0 && Array.IndexOf(GameSettings.FrameRateChoices, n) >= 0 => n,
                _ => -1,
            };
            if (limit == -1)
            {
                Bad(name, v, "30, 60, 120, 144, \"display\" or \"unlimited\"", Describe(s.FrameRateLimit));
                return;
            }
            s.FrameRateLimit = limit;
        }

        private static string Describe(int? limit) => limit switch
        {
            null => "\"display\"",
            0 => "\"unlimited\"",
            _ => limit.Value.ToString(CultureInfo.InvariantCulture),
        };

        private void Audio(JsonElement e)
        {
            foreach (var p in e.EnumerateObject())
            {
                string name = "audio." + p.Name;
                switch (p.Name)
                {
                    case "master":
                        Volume(name, p.Value, v => s.MasterVolume = v, s.MasterVolume);
                        break;
                    case "music":
                        Volume(name, p.Value, v => s.MusicVolume = v, s.MusicVolume);
                        break;
                    case "effects":
                        Volume(name, p.Value, v => s.EffectsVolume = v, s.EffectsVolume);
                        break;
                    case "engines":
                        Volume(name, p.Value, v => s.EnginesVolume = v, s.EnginesVolume);
                        break;
                    case "interface":
                        Volume(name, p.Value, v => s.InterfaceVolume = v, s.InterfaceVolume);
                        break;
                    default:
                        Unknown(name);
                        break;
                }
            }
        }

        private void Volume(string name, JsonElement v, Action<float> set, float current)
        {
            // A number outside the range is refused, not clamped as the property would do: 1.5 is
            // reported and the present volume stays, instead of becoming 1.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1)
            {
                set((float)d);
                return;
            }
            Bad(name, v, "a number from 0 to 1", current.ToString("0.##", CultureInfo.InvariantCulture));
        }

        private void Controls(JsonElement e)
        {
            foreach (var p in e.EnumerateObject())
            {
                string name = "controls." + p.Name;
                switch (p.Name)
                {
                    case "scheme":
                        // Anything but a string becomes null, which matches no name and ends in
                        // the default case; GetString would throw on a number.
                        switch (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null)
                        {
                            case "keyboard":
                                s.KeyboardScheme = true;
                                break;
                            // As files written before the on-screen choice was kept said it.
                            case "on-screen":
                                // Leaves OnScreenScheme alone, since this word does not say which
                                // control was meant.
                                s.KeyboardScheme = false;
                                break;
                            case string scheme when SchemeOf(scheme) is { } onScreen:
                                s.OnScreenScheme = onScreen;
                                s.KeyboardScheme = false;
                                break;
                            default:
                                Bad(name, p.Value, "\"keyboard\", \"wheel\", \"buttons\" or \"tilt\"", s.KeyboardScheme ? "\"keyboard\"" : "\"" + SchemeName(s.OnScreenScheme) + "\"");
                                break;
                        }
                        break;
                    case "bindings" when p.Value.ValueKind == JsonValueKind.Object:
                        Bindings(p.Value);
                        break;
                    case "bindings":
                        Bad(name, p.Value, "a group of actions", "the default bindings");
                        break;
                    default:
                        Unknown(name);
                        break;
                }
            }
        }

        private void Bindings(JsonElement e)
        {
            // The actions the file names start empty, so that its own swaps load back; the
            // rest (new since the file was written) keep their defaults where the file left them free.
            var read = new DriveBindings();
            // Marks the actions the file really describes. One whose value is not an object stays
            // unmarked and so receives its defaults at the end.
            var named = new bool[(int)DriveAction.Count];
            foreach (var p in e.EnumerateObject())
            {
                if (KnownAction(p.Name, out var action) && p.Value.ValueKind == JsonValueKind.Object)
                {
                    named[(int)action] = true;
                }
            }
            var defaults = new DriveBindings();
            for (var a = (DriveAction)0; a < DriveAction.Count; a++)
            {
                // Clears the unnamed actions too. Otherwise their default controls would still be
                // held, and a file that gives one of them to another action would be refused.
                read.ClearAction(a);
            }
            foreach (var p in e.EnumerateObject())
            {
                string name = "controls.bindings." + p.Name;
                if (!KnownAction(p.Name, out var action))
                {
                    Unknown(name);
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Bad(name, p.Value, "{\"keys\": [...], \"pad\": [...]}", "its default");
                    continue;
                }
                bool ok = true;
                foreach (var slots in p.Value.EnumerateObject())
                {
                    switch (slots.Name)
                    {
                        case "keys":
                            // The compound assignment calls Slots even when ok is already false,
                            // so a bad key list does not hide a bad pad list of the same action.
                            ok &= Slots<Key>(name + ".keys", slots.Value, (i, k) => read.TryAssign(action, i, k));
                            break;
                        case "pad":
                            ok &= Slots<PadControl>(name + ".pad", slots.Value, (i, k) => read.TryAssign(action, i, k));
                            break;
                        default:
                            Unknown(name + "." + slots.Name);
                            break;
                    }
                }
                if (!ok)
                {
                    // One bad list drops the whole set: the copy at the end is skipped and the
                    // settings keep the bindings they had. Actions further down the file are not
                    // looked at.
                    return;
                }
            }
            // Runs after all of the file's own assignments, so in a clash over a control the file
            // wins and the unnamed action goes without.
            for (var a = (DriveAction)0; a < DriveAction.Count; a++)
            {
                if (!named[(int)a])
                {
                    Defaults(read, defaults, a);
                }
            }
            // The settings' bindings change only here, in one step, so a half-read set is never
            // visible in them.
            s.Bindings.CopyFrom(read);
        }

        /// <summary>
        /// Enum.TryParse also accepts digits, so "0" would pass as the first action; the int test
        /// refuses that. Count is a defined member but only marks the end, and it would index past
        /// the end of the named array.
        /// </summary>
        private static bool KnownAction(string name, out DriveAction action) =>
            Enum.TryParse(name, out action) && action != DriveAction.Count && Enum.IsDefined(action) && !int.TryParse(name, out _);

        // An action the file does not name: its default controls, less those the file gave to another action.
        private void Defaults(DriveBindings read, DriveBindings defaults, DriveAction a)
        {
            for (int i = 0; i < DriveBindings.Slots; i++)
            {
                var key = defaults.KeyOf(a, i);
                // A refusal is not an error here: the slot is left without that control, and
                // ActionOf names the holder for the message.
                if (!read.TryAssign(a, i, key))
                {
                    warn($"{FileName}: {BindingNames.Of(a)} goes without {BindingNames.Of(key)}, which the file gives to {BindingNames.Of(read.ActionOf(key))}");
                }
                var pad = defaults.PadOf(a, i);
                if (!read.TryAssign(a, i, pad))
                {
                    warn($"{FileName}: {BindingNames.Of(a)} goes without {BindingNames.Of(pad)}, which the file gives to {BindingNames.Of(read.ActionOf(pad))}");
                }
            }
        }

        private bool Slots<T>(string name, JsonElement v, Func<int, T, bool> assign)
            where T : struct, Enum
        {
            // The length is checked before anything is assigned, which keeps the slot index below
            // within range. A shorter list is fine: its remaining slots stay cleared, and an empty
            // list leaves the action without such controls.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > DriveBindings.Slots)
            {
                Bad(name, v, $"a list of up to {DriveBindings.Slots} names", "the default bindings");
                return false;
            }
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                string? text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                // assign comes last because it changes the bindings; it must see only a value that
                // has passed the name tests. It fails when the control is already taken, which the
                // message covers with the word "free".
                if (text is null || int.TryParse(text, out _) || !Enum.TryParse<T>(text, out var value) || !Enum.IsDefined(value) || !assign(i, value))
                {
                    Bad(name, item, "a free, known " + (typeof(T) == typeof(Key) ? "key" : "pad control") + " name", "the default bindings");
                    return false;
                }
                i++;
            }
            return true;
        }

        private void Gameplay(JsonElement e)
        {
            foreach (var p in e.EnumerateObject())
            {
                string name = "gameplay." + p.Name;
                switch (p.Name)
                {
                    case "pauseOnFocusLoss":
                        Bool(name, p.Value, v => s.PauseOnFocusLoss = v, s.PauseOnFocusLoss);
                        break;
                    case "speedUnits":
                        switch (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null)
                        {
                            case "km/h":
                                s.SpeedUnits = SpeedUnit.KilometresPerHour;
                                break;
                            case "mph":
                                s.SpeedUnits = SpeedUnit.MilesPerHour;
                                break;
                            default:
                                Bad(name, p.Value, "\"km/h\" or \"mph\"", s.SpeedUnits == SpeedUnit.MilesPerHour ? "\"mph\"" : "\"km/h\"");
                                break;
                        }
                        break;
                    case "cameraView":
                        CameraView(name, p.Value);
                        break;
                    default:
                        Unknown(name);
                        break;
                }
            }
        }

        private void CameraView(string name, JsonElement v)
        {
            string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            // Compares with the same names the writer uses, so a view added before Count is read
            // back without a change here; only the message below lists the names by hand. A value
            // that is not a string is null and matches none.
            for (var view = (RaceView)0; view < RaceView.Count; view++)
            {
                if (text == RaceViews.Name(view))
                {
                    s.CameraView = view;
                    return;
                }
            }
            Bad(name, v, "\"near\", \"far\" or \"hood\"", "\"" + RaceViews.Name(s.CameraView) + "\"");
        }

        private void Bool(string name, JsonElement v, Action<bool> set, bool current)
        {
            // Only the JSON literals count: the string "true" or the number 1 is reported and the
            // current value stays.
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                set(v.GetBoolean());
                return;
            }
            Bad(name, v, "true or false", current ? "true" : "false");
        }

        private void Unknown(string name) => warn($"{FileName}: unknown setting \"{name}\" ignored");

        /// <summary>
        /// The kept argument is only text for the message. Nothing is set here, so the caller must
        /// have left the setting unchanged.
        /// </summary>
        private void Bad(string name, JsonElement v, string expected, string kept)
        {
            string raw = v.GetRawText();
            // Keeps the message short and on one line: a value of 41 or more characters is cut to
            // 40 and an ellipsis, and line breaks inside a group or list become spaces.
            if (raw.Length > 40)
            {
                raw = raw[..40] + "…";
            }
            warn($"{FileName}: {name} is {raw.ReplaceLineEndings(" ")}, not {expected}; keeping {kept}");
        }
    }
}
