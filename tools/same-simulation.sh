#!/usr/bin/env bash
# Checks that the working tree plays the same headless matches as a commit (default HEAD): --simulate output, but for
# wallSeconds, must be identical for seeds FIRST..LAST (default 1..20) under both rule sets.
#   tools/same-simulation.sh [REF [FIRST [LAST]]]
# Exit code 0 when every match agrees, 1 otherwise (the differing seeds are listed).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
ref="${1:-HEAD}"; first="${2:-1}"; last="${3:-20}"
jobs="${JOBS:-4}"
work="$(mktemp -d)"
trap 'git -C "$here" worktree remove --force "$work/ref" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git -C "$here" worktree add -q --detach "$work/ref" "$ref"
echo "building $ref and the working tree..." >&2
dotnet build "$work/ref/src/Desktop/Gainline.csproj" -c Release -v q -nologo >/dev/null
dotnet build "$here/src/Desktop/Gainline.csproj" -c Release -v q -nologo >/dev/null
refexe="$work/ref/src/Desktop/bin/Release/net10.0/Gainline"
newexe="$here/src/Desktop/bin/Release/net10.0/Gainline"

run() { # exe tag rules seed
  "$1" --simulate --seed "$4" --rules "$3" --data "$work/data-$2-$3-$4" 2>/dev/null \
    | sed -E 's/"wallSeconds":[0-9.eE+-]+,//' > "$work/$2-$3-$4.json" || true
}
export -f run
export work
for rules in union league; do
  for seed in $(seq "$first" "$last"); do
    echo "$refexe ref $rules $seed"
    echo "$newexe new $rules $seed"
  done
done | xargs -P "$jobs" -L 1 bash -c 'run "$@"' _

differ=0
for rules in union league; do
  for seed in $(seq "$first" "$last"); do
    if ! cmp -s "$work/ref-$rules-$seed.json" "$work/new-$rules-$seed.json" || [ ! -s "$work/new-$rules-$seed.json" ]; then
      echo "differs: $rules seed $seed"
      differ=1
    fi
  done
done
if [ "$differ" = 0 ]; then echo "same: seeds $first-$last under both rules"; fi
exit "$differ"
