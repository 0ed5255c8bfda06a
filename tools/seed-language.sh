#!/usr/bin/env bash
# Adds a language to the game's content, every text a copy of another language's marked !untranslated, so the
# game plays in it at once while it is translated. Then give it its button in the settings window's language
# switch (docs/engine.md, "Adding a language"); `mosswood lint` lists the texts still marked.
# Usage: bash tools/seed-language.sh CODE --name NAME [--from en] [--content DIR]     e.g. de --name Deutsch
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
# The repository's content unless another is named (the build's own copy is not the one to edit).
case " $* " in *" --content "*) extra=() ;; *) extra=(--content "$root/content") ;; esac
exec dotnet run --project "$root/src/Mosswood.Desktop" -c Release -- seed-language "$@" "${extra[@]}"
