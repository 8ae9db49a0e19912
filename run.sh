#!/usr/bin/env bash
# Runs the desktop player against the embedded development services and the sample content.
# Arguments go to the player; without any, it opens the window (an Android phone by default). Without
# a display (and without --headless) it runs under Xvfb and, unless told otherwise, plays the scripted
# tour (--tour), saving a screenshot of each screen under out/screens/; the exit code says whether the
# tour went through.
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
given() { for a in "${args[@]+"${args[@]}"}"; do case "$a" in "$1"|"$1"=*) return 0 ;; esac; done; return 1; }

if [ "$headless" = no ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  mkdir -p out/screens
  # Nothing asked of the run: the scripted tour plays the game from the update to the login screen and back.
  if ! given --tour && ! given --frames && ! given --screenshot && ! given --exit-after-update && ! given --scene && ! given --console \
     && ! given --watch-scripts; then
    args+=(--tour)
  elif ! given --tour; then
    # Any other run: 600 frames and a picture of the tenth.
    given --screenshot || args+=(--screenshot out/screens/first.png)
    given --frames || args+=(--frames 600)
  fi
  given --screenshot-dir || args+=(--screenshot-dir out/screens)
  display=(xvfb-run -a -s "-screen 0 1000x1500x24")
  echo "run: no display; running the player under Xvfb, screenshots in out/screens/"
else
  display=()
fi
# The tour shows a first run: the update unpacks and downloads into a fresh data folder each time.
if given --tour && ! given --data-dir; then rm -rf out/tour-data; args+=(--data-dir out/tour-data); fi
exec "${display[@]+"${display[@]}"}" dotnet "$player" "${args[@]+"${args[@]}"}"
