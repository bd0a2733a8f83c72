using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

public static partial class StructureKit
{
    private static void AddTheatreKinds()
    {
    }
}
