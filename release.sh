#!/usr/bin/env bash
# Makes the folders a player downloads: release/<rid> for linux-x64 and win-x64 (or the runtime
# identifiers given as arguments), each the game with its own .NET runtime, compiled ahead of time
# (ReadyToRun) so the first frames are not spent compiling, with the reference ad server's sample
# data and the settings resources beside it, started by one executable (Invaders, Invaders.exe).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
cd "$root"

rids=("$@")
((${#rids[@]} > 0)) || rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  case "$rid" in
    win-*) executable=Invaders.exe; raylib=raylib.dll ;;
    *) executable=Invaders; raylib=libraylib.so ;;
  esac
  out="release/$rid"
  printf '\n==> Publishing %s into %s\n' "$rid" "$out"
  rm -rf "$out"
  dotnet publish src/Invaders -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out"

  # What a player's folder cannot do without.
  for file in "$executable" "$raylib" SampleData/catalogue.json Resources/TarvikAdSettings.json; do
    [[ -e "$out/$file" ]] || { echo "The published $rid folder lacks $file" >&2; exit 1; }
  done
  echo "$out: $(du -sh "$out" | cut -f1), started by $out/$executable"
done
