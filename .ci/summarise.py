"""Counts the outcomes in the test result files and prints the closing line.

With CI=true a skipped test counts as failed unless its reason matches one of
the patterns in .ci/accepted-skips.txt.
"""
import glob
import os
import re
import sys
import xml.etree.ElementTree as ET

out, rc = sys.argv[1], int(sys.argv[2])
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
here = os.path.dirname(os.path.abspath(__file__))
accepted = []
try:
    with open(os.path.join(here, "accepted-skips.txt"), encoding="utf-8") as f:
        accepted = [re.compile(l.strip()) for l in f if l.strip() and not l.startswith("#")]
except FileNotFoundError:
    pass

passed = failed = skipped = 0
strict = os.environ.get("CI", "").lower() == "true"
files = glob.glob(os.path.join(out, "**", "*.trx"), recursive=True)
for path in files:
    root = ET.parse(path).getroot()
    for r in root.iter("{%s}UnitTestResult" % ns["t"]):
        outcome = r.get("outcome")
        if outcome == "Passed":
            passed += 1
        elif outcome == "NotExecuted":
            reason = " ".join(m.text or "" for m in r.iter("{%s}Message" % ns["t"]))
            if strict and not any(p.search(reason) for p in accepted):
                print(f"skipped without an accepted reason: {r.get('testName')}: {reason.strip()}")
                failed += 1
            else:
                skipped += 1
        else:
            failed += 1

if not files:
    print("no test results were written")
    failed = max(failed, 1)
elif rc != 0 and failed == 0:
    # The build or a test host broke without a failed result to show for it.
    print(f"the test command exited with {rc}")
    failed = 1

line = f"{passed} passed, {failed} failed"
if skipped:
    line += f", {skipped} skipped"
print(line)
sys.exit(1 if failed else 0)
