using System.Text.Json;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;
using SilentMission.Platform.Ui;

namespace SilentMission.Desktop;

/// <summary>
/// A JSON snapshot of a run for checking it from outside: <c>scene</c>, <c>timeScale</c>,
/// <c>level</c>, <c>prefs</c>, <c>panels</c>, <c>texts</c>, <c>log</c>, <c>analytics</c>.
/// </summary>
public static class DebugDump
{
    public static readonly string[] Keys = ["scene", "timeScale", "level", "prefs", "panels", "texts", "log", "analytics"];

    public static void Write(GameRuntime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        Folders.EnsureFor(full);
        using var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        Write(runtime, stream);
    }

    public static void Write(GameRuntime runtime, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("scene", runtime.Scenes.ActiveScene.BuildIndex);
        json.WriteNumber("timeScale", runtime.Clock.TimeScale);
        json.WriteNumber("level", BuildList.SelectedLevel(runtime));

        json.WriteStartObject("prefs");
        foreach (var (key, value) in runtime.Prefs.Snapshot())
        {
            switch (value)
            {
                case int i: json.WriteNumber(key, i); break;
                case float f: json.WriteNumber(key, f); break;
                default: json.WriteString(key, value?.ToString() ?? string.Empty); break;
            }
        }

        json.WriteEndObject();

        json.WriteStartArray("panels");
        if (runtime.FindBehaviour<IPanelHolder>() is { } holder)
        {
            for (var i = 0; i < holder.Panels.Count; i++)
            {
                if (holder.Panels[i] is { IsDestroyed: false, ActiveInHierarchy: true })
                {
                    json.WriteNumberValue(i);
                }
            }
        }

        json.WriteEndArray();

        json.WriteStartObject("texts");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var text in runtime.FindBehaviours<Text>())
        {
            if (!text.IsActiveAndEnabled)
            {
                continue;
            }

            var name = text.GameObject.Name;
            var count = seen.TryGetValue(name, out var n) ? n + 1 : 1;
            seen[name] = count;
            json.WriteString(count == 1 ? name : $"{name}#{count}", text.Value);
        }

        json.WriteEndObject();

        json.WriteStartArray("log");
        foreach (var line in runtime.Log.Lines)
        {
            json.WriteStringValue(line);
        }

        json.WriteEndArray();

        json.WriteStartArray("analytics");
        if (runtime.Services.Find<IAnalyticsService>() is { } analytics)
        {
            foreach (var e in analytics.LoggedEvents)
            {
                json.WriteStringValue(e);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
