#!/usr/bin/env bash
# Installs what the player and the tests need beyond the .NET SDK. Safe to run again: it only
# installs packages that are missing and restores NuGet packages.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth xdotool fonts-noto-cjk fonts-dejavu-core fontconfig libicu72 protobuf-compiler nginx openssl python3 curl)

# Nothing to do when neither the package list nor a project file changed since the last full setup here,
# and every project's restore output is still in place.
stamp_file=out/.setup-stamp
projects=$(find . -path ./out -prune -o \( -name '*.csproj' -o -name 'Directory.*.props' -o -name '*.slnx' \) -print | LC_ALL=C sort)
stamp=$( { echo "${packages[*]}"; cat $projects; } | sha256sum | cut -d' ' -f1)
restored=yes
for p in $projects; do
  case "$p" in *.csproj) [ -f "$(dirname "$p")/obj/project.assets.json" ] || restored=no ;; esac
done
if [ "$restored" = yes ] && [ -f "$stamp_file" ] && [ "$(cat "$stamp_file")" = "$stamp" ]; then
  exit 0
fi
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then as_root=(sudo); else
      echo "setup: need root (or sudo) to install: ${missing[*]}" >&2; exit 1; fi
  fi
  echo "setup: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  "${as_root[@]}" apt-get update -qq -o DPkg::Lock::Timeout=600
  "${as_root[@]}" apt-get install -y -qq -o DPkg::Lock::Timeout=600 --no-install-recommends "${missing[@]}" >/dev/null
  # Debian starts nginx on install; the tests run their own instances on chosen ports.
  if command -v systemctl >/dev/null 2>&1; then "${as_root[@]}" systemctl disable --now nginx >/dev/null 2>&1 || true; fi
  "${as_root[@]}" service nginx stop >/dev/null 2>&1 || true
fi

dotnet restore Marlo.slnx --verbosity quiet
mkdir -p out && echo "$stamp" > "$stamp_file"
