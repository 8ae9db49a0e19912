#!/usr/bin/env bash
# Runs the desktop player against the embedded development services and the sample content.
# Arguments go to the player; without any, it opens the window (an Android phone by default). Without
# a display (and without --headless) it runs under Xvfb for 600 frames and saves screenshots under
# out/screens/.
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
args=("$@")

# Build only when a source file changed since the last build this script made; otherwise the built
# player starts at once (a build check alone costs about two seconds).
player=src/Marlo.Player/bin/Release/net10.0/Marlo.Player.dll
stamp=out/.player-build-stamp
changed=yes
if [ -f "$player" ] && [ -f "$stamp" ]; then
  newer=$(find src tools Directory.Build.props Directory.Packages.props Marlo.slnx \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)
  [ -z "$newer" ] && changed=no
fi
if [ "$changed" = yes ]; then
  mkdir -p out
  touch "$stamp.next"
  dotnet build src/Marlo.Player -c Release --no-restore --nologo -v quiet -clp:ErrorsOnly
  mv "$stamp.next" "$stamp"
fi

headless=no
for a in "${args[@]+"${args[@]}"}"; do [ "$a" = "--headless" ] && headless=yes; done

if [ "$headless" = no ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  mkdir -p out/screens
  has_shot=no
  for a in "${args[@]+"${args[@]}"}"; do [ "$a" = "--screenshot" ] && has_shot=yes; done
  if [ "$has_shot" = no ]; then args+=(--screenshot out/screens/first.png --screenshot-dir out/screens); fi
  has_frames=no
  for a in "${args[@]}"; do [ "$a" = "--frames" ] && has_frames=yes; done
  if [ "$has_frames" = no ]; then args+=(--frames 600); fi
  echo "run: no display; running the player under Xvfb, screenshots in out/screens/"
  exec xvfb-run -a -s "-screen 0 1000x1500x24" dotnet "$player" "${args[@]}"
fi
exec dotnet "$player" "${args[@]+"${args[@]}"}"
