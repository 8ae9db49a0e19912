#!/usr/bin/env bash
# Times the content builder on the sample content and on a generated set of 5,000 files
# (4,000 text bundles of 1-8 KB, 500 of them zipped, and 1,000 scripts). Three runs each, fresh output folders.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build tools/Marlo.Content -c Release --nologo -v quiet -clp:ErrorsOnly >/dev/null
tool="dotnet tools/Marlo.Content/bin/Release/net10.0/Marlo.Content.dll"

python3 - "$work/big" <<'PY'
import json, os, random, sys
root = sys.argv[1]
random.seed(5000)
os.makedirs(f"{root}/data", exist_ok=True); os.makedirs(f"{root}/lua", exist_ok=True)
open(f"{root}/pic.jpg", "wb").write(open("content/images/icon_loading.jpg", "rb").read())
bundles, scripts = [], []
for i in range(4000):
    body = "".join(random.choice("abcdefghij klmnop\n") for _ in range(random.randint(1024, 8192)))
    open(f"{root}/data/r{i}.txt", "w").write(body)
    bundles.append({"name": f"res/group{i % 40}/r{i}", "flags": ["zip"] if i % 8 == 0 else [],
                    "assets": [{"name": f"r{i}", "kind": "text", "source": f"data/r{i}.txt", "path": f"Res/r{i}"}]})
for i in range(1000):
    open(f"{root}/lua/S{i}.lua", "w").write(f"-- script {i}\nreturn {{ id = {i}, name = 'S{i}' }}\n" * 20)
    scripts.append({"source": f"lua/S{i}.lua", "flags": ["zip"]})
json.dump({"loadingPicture": "pic.jpg", "bundles": bundles, "scripts": scripts}, open(f"{root}/content.json", "w"))
PY

run() { # name source
  for n in 1 2 3; do
    rm -rf "$work/out"
    start=$(date +%s.%N)
    $tool build --source "$2" --package "$work/out/package" --cdn "$work/out/cdn" --version 1.0.0:2:2 --key "$work/keys/signing.pem" >/dev/null
    end=$(date +%s.%N)
    printf '%s run %d: %.2f s\n' "$1" "$n" "$(echo "$end - $start" | bc)"
  done
}
run sample content
run "5,000 files" "$work/big"
