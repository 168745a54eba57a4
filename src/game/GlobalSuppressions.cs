using System.Diagnostics.CodeAnalysis;

// A namespace cannot carry the attribute itself, so its one suppression lives here.
[assembly: SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Scope = "namespace", Target = "~N:Module.CheatMenu",
    Justification = "Module.CheatMenu is the name the cheat-menu module goes by (its log lines are tagged with it); the clash is with a Visual Basic keyword, and no Visual Basic code uses it.")]
