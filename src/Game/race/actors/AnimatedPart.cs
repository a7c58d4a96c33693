using System.Text.Json;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>Marks an object of a code-built model that plays a named animation clip.</summary>
public sealed class AnimatedPart : Component
{
    public string ClipName { get; set; } = string.Empty;
}
