using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

public static partial class DecorationKit
{
    private static void AddTheatreKinds()
    {
    }
}
