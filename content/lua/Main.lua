-- Entry script: the shell runs it once the content is loaded. The game's start-up replaces this
-- with its own; for now it only reports that the script host is alive.
Log.Info("Main started")
